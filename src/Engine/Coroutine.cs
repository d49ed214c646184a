/*
 * Drives an iterator across frames. Advance calls MoveNext on the top of the stack until a yielded
 * value makes Suspends record a wait, or the stack empties and Finish ends the routine. The frame
 * loop polls IsDue once a frame, or IsDueAfterFixedStep in each fixed step for a routine that
 * waits for one, and calls Advance again when the answer is true. Finish marks the routine done
 * and takes it out of the world's list and its owner's.
 */
using System.Collections;

namespace HexKnockout.Engine;

/// <summary>A running routine: a stack of iterators (nested routines run inside their parent) and what it waits for.</summary>
public sealed class Coroutine : ISlotted
{
    // Game and real clocks add up float steps in doubles; a wait due within this margin counts as due.
    private const double DueMargin = 1e-5;

    private readonly List<IEnumerator> _stack = new(2);
    private WaitKind _wait;
    private int _resumeFrame;
    private double _until;
    private long _afterFixedStep;
    private Func<bool>? _condition;
    private Coroutine? _inner;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Add(routine);
    }

    private enum WaitKind
    {
        NextFrame,
        GameSeconds,
        RealSeconds,
        Until,
        While,
        FixedStep,
        Routine,
    }

    public bool IsDone { get; private set; }

    internal Behaviour Owner { get; }

    internal bool WaitsForFixedStep => _wait == WaitKind.FixedStep;

    int ISlotted.SlotIndex { get; set; } = -1;

    internal bool IsDue() => Time.FrameCount >= _resumeFrame && WaitIsOver();

    /// <summary>
    /// A yield made during step 5 stores 5, so the routine resumes in step 6 and not later in step
    /// 5.
    /// </summary>
    internal bool IsDueAfterFixedStep() => Time.FixedStepCount > _afterFixedStep;

    /// <summary>Runs the routine until it yields something that makes it wait, or ends.</summary>
    internal void Advance()
    {
        while (!IsDone)
        {
            var top = _stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception exception)
            {
                EngineLog.Exception(exception, $"Routine on {Owner}");
                // An exception in a nested iterator ends the whole routine; its parents on the
                // stack are not resumed.
                Finish();
                return;
            }

            // The body may have stopped its own routine during MoveNext, for example through
            // StopCoroutine; whatever it yielded is then ignored.
            if (IsDone)
                return;
            if (!moved)
            {
                // A finished nested iterator hands back to its parent within the same call, so no
                // frame is lost.
                _stack.RemoveAt(_stack.Count - 1);
                if (_stack.Count == 0)
                {
                    Finish();
                    return;
                }

                continue;
            }

            if (Suspends(top.Current))
                return;
        }
    }

    internal void Finish()
    {
        if (IsDone)
            return;
        IsDone = true;
        _condition = null;
        _inner = null;
        World.Routines.Remove(this);
        Owner.ForgetRoutine(this);
    }

    /// <summary>
    /// A condition that throws ends the routine and gives false: IsDue then leads to no Advance,
    /// and WaitOnCondition reports a suspension, which makes Advance return.
    /// </summary>
    private bool WaitIsOver()
    {
        try
        {
            return _wait switch
            {
                WaitKind.NextFrame => true,
                WaitKind.GameSeconds => Time.GameTime + DueMargin >= _until,
                WaitKind.RealSeconds => Time.RealTimeExact + DueMargin >= _until,
                WaitKind.Until => _condition!(),
                WaitKind.While => !_condition!(),
                WaitKind.Routine => _inner!.IsDone,
                _ => false,
            };
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, $"Wait condition of a routine on {Owner}");
            Finish();
            return false;
        }
    }

    /// <summary>
    /// True makes Advance return until the wait is over; false makes it call MoveNext again at
    /// once, on the nested iterator if one was just pushed.
    /// </summary>
    private bool Suspends(object? yielded)
    {
        // Whatever waits, waits at least until a later frame, so a routine started during Update
        // that yields does not run again in the same frame's routine pass.
        _resumeFrame = Time.FrameCount + 1;
        switch (yielded)
        {
            case null:
                _wait = WaitKind.NextFrame;
                return true;
            case WaitForSeconds seconds:
                _wait = WaitKind.GameSeconds;
                // Half a second yielded at game time 2.0 stores 2.5; with DueMargin, a clock
                // reading 2.499995 already counts as due.
                _until = Time.GameTime + seconds.Seconds;
                return true;
            case WaitForSecondsRealtime seconds:
                _wait = WaitKind.RealSeconds;
                _until = Time.RealTimeExact + seconds.Seconds;
                return true;
            case WaitUntil until:
                return WaitOnCondition(WaitKind.Until, until.Condition);
            case WaitWhile @while:
                return WaitOnCondition(WaitKind.While, @while.Condition);
            case WaitForFixedUpdate:
                _wait = WaitKind.FixedStep;
                _afterFixedStep = Time.FixedStepCount;
                return true;
            case Coroutine inner:
                // A stopped or failed routine also counts as done, so its waiter goes on instead
                // of hanging.
                if (inner.IsDone)
                    return false;
                _wait = WaitKind.Routine;
                _inner = inner;
                return true;
            case IEnumerator nested:
                _stack.Add(nested);
                return false;
            default:
                _wait = WaitKind.NextFrame;
                return true;
        }
    }

    private bool WaitOnCondition(WaitKind kind, Func<bool> condition)
    {
        _wait = kind;
        _condition = condition;
        if (!WaitIsOver())
            return true;

        // The condition already holds: go on without waiting.
        _condition = null;
        return false;
    }
}
