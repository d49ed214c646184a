namespace HexKnockout.Framework.Server;

public sealed partial class EventsChannel
{
    /// <summary>Announced work that is finished once, with a result, by whoever fired it.</summary>
    public sealed class Promise
    {
        internal Promise(int eventId) => EventId = eventId;

        /// <summary>Raised once, by the first <see cref="Finish"/>.</summary>
        public event Action<Promise>? OnDone;

        public int EventId { get; }

        public object? Result { get; private set; }

        public bool IsFinished { get; private set; }

        /// <summary>Calls <paramref name="action"/> at once when finished, otherwise when it finishes.</summary>
        public void Subscribe(Action<Promise> action)
        {
            ArgumentNullException.ThrowIfNull(action);
            if (IsFinished)
                action(this);
            else
                OnDone += action;
        }

        /// <summary>The first call stores the result and tells the subscribers; later calls do nothing.</summary>
        public void Finish(object? result)
        {
            if (IsFinished)
                return;

            Result = result;
            IsFinished = true;
            var done = OnDone;
            OnDone = null;
            done?.Invoke(this);
        }
    }
}
