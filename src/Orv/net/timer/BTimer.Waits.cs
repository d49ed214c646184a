using System.Collections;
using HexKnockout.Engine;
using HexKnockout.Framework.Logging;

namespace HexKnockout.Framework.Net;

public sealed partial class BTimer
{
    /// <summary>
    /// Tests <paramref name="condition"/> now and then once a frame; calls back true once it holds, or
    /// false when <paramref name="timeoutSeconds"/> of game time run out first.
    /// </summary>
    public static Coroutine WaitUntil(Func<bool> condition, DoneHandler doneCallback, float timeoutSeconds) =>
        StartWait(condition, doneCallback, timeoutSeconds, true);

    /// <summary>
    /// Tests <paramref name="condition"/> now and then once a frame; calls back true once it no longer
    /// holds, or false when <paramref name="timeoutSeconds"/> of game time run out first.
    /// </summary>
    public static Coroutine WaitWhile(Func<bool> condition, DoneHandler doneCallback, float timeoutSeconds) =>
        StartWait(condition, doneCallback, timeoutSeconds, false);

    private static Coroutine StartWait(Func<bool> condition, DoneHandler doneCallback, float timeoutSeconds, bool metWhen)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentNullException.ThrowIfNull(doneCallback);
        var timer = Instance;
        return timer.StartCoroutine(Wait(condition, doneCallback, timeoutSeconds, metWhen));
    }

    private static IEnumerator Wait(Func<bool> condition, DoneHandler doneCallback, float timeoutSeconds, bool metWhen)
    {
        var remaining = timeoutSeconds;
        while (remaining > 0f)
        {
            bool value;
            try
            {
                value = condition();
            }
            catch (Exception exception)
            {
                // A condition that cannot be answered is a failed wait; the waiter must still hear back.
                Logs.Error($"A wait condition failed: {exception}");
                remaining = 0f;
                break;
            }

            if (value == metWhen)
                break;
            yield return null;
            remaining -= Time.DeltaTime;
        }

        try
        {
            doneCallback(remaining > 0f);
        }
        catch (Exception exception)
        {
            Logs.Error($"A wait callback failed: {exception}");
        }
    }
}
