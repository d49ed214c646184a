namespace HexKnockout.Framework.Modules.Auth;

/// <summary>
/// Counts attempts per key (an address, an account) and makes each one past the free ones wait
/// twice as long as the one before, up to a ceiling. A key quiet for long enough starts afresh.
/// Times are seconds of one clock the caller passes in.
/// </summary>
public sealed class AttemptLimiter
{
    // Past this many keys the forgotten ones are swept out, so the table stays as small as the attackers.
    private const int SweepAbove = 10_000;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    /// <param name="freeAttempts">Attempts that need no wait.</param>
    /// <param name="firstDelay">Seconds the first attempt past the free ones waits; each later one waits twice as long.</param>
    /// <param name="maxDelay">The longest wait, in seconds.</param>
    /// <param name="forgetAfter">Seconds without attempts after which a key starts afresh.</param>
    public AttemptLimiter(int freeAttempts, float firstDelay, float maxDelay, float forgetAfter)
    {
        FreeAttempts = freeAttempts;
        FirstDelay = firstDelay;
        MaxDelay = maxDelay;
        ForgetAfter = forgetAfter;
    }

    public int FreeAttempts { get; }

    public float FirstDelay { get; }

    public float MaxDelay { get; }

    public float ForgetAfter { get; }

    /// <summary>Keys with attempts remembered.</summary>
    public int KeyCount => _entries.Count;

    /// <summary>Whether an attempt for <paramref name="key"/> may be made at <paramref name="now"/>.</summary>
    public bool MayTry(string key, float now) =>
        !_entries.TryGetValue(key, out var entry) || IsForgotten(entry, now) || now >= entry.NextAllowed;

    /// <summary>Counts an attempt for <paramref name="key"/> at <paramref name="now"/>; returns the seconds the next one must wait.</summary>
    public float Record(string key, float now)
    {
        if (!_entries.TryGetValue(key, out var entry) || IsForgotten(entry, now))
        {
            if (_entries.Count >= SweepAbove)
                Sweep(now);
            entry = new Entry();
            _entries[key] = entry;
        }

        entry.Attempts++;
        entry.Last = now;
        var past = entry.Attempts - FreeAttempts;
        var wait = past <= 0 ? 0 : MathF.Min(MaxDelay, FirstDelay * MathF.Pow(2, MathF.Min(past - 1, 30)));
        entry.NextAllowed = now + wait;
        return wait;
    }

    /// <summary>Starts <paramref name="key"/> afresh, as after a successful log-in.</summary>
    public void Forget(string key) => _entries.Remove(key);

    private bool IsForgotten(Entry entry, float now) => now - entry.Last >= ForgetAfter && now >= entry.NextAllowed;

    private void Sweep(float now)
    {
        foreach (var (key, entry) in _entries.ToArray())
        {
            if (IsForgotten(entry, now))
                _entries.Remove(key);
        }
    }

    private sealed class Entry
    {
        public int Attempts { get; set; }

        public float Last { get; set; }

        public float NextAllowed { get; set; }
    }
}
