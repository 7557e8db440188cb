/*
 * Steps iterator-based routines through a scene's frame. Start runs a body at once up to its first
 * wait; after that, Resume is called with a point of the frame and advances the routines whose
 * wait has ended there. Advance drives the enumerator on top of a routine's stack and records the
 * next wait in the routine's fields, which Resume later tests. Stopping only marks a routine, and
 * Compact removes it after a walk, so routines can start and stop others while the list is being
 * walked.
 */
using System.Collections;

namespace Vorlick.Engine;

/// <summary>A running timed routine. Yield one from another routine to wait until it ends.</summary>
public sealed class Routine
{
    internal enum Kind { NextFrame, Seconds, RealSeconds, EndOfFrame, Fixed, Until, Other }

    /// <summary>
    /// The innermost enumerator is on top; the ones below wait for it to finish.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal Component owner = null!;
    internal Kind kind;
    /// <summary>
    /// Measured on game time for Seconds and on real time for RealSeconds, so it has meaning only
    /// together with kind.
    /// </summary>
    internal double until;
    /// <summary>
    /// The first frame in which a NextFrame, EndOfFrame or Other wait may end.
    /// </summary>
    internal int readyFrame;
    internal Func<bool>? condition;
    internal Routine? waitingOn;

    public bool isRunning { get; internal set; }
    public Component Owner => owner;
}

/// <summary>Runs every routine of one scene at the points of the frame that their waits name.</summary>
public sealed class RoutineRunner
{
    private readonly Scene _scene;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _added = new();
    private bool _walking;

    internal RoutineRunner(Scene scene) { _scene = scene; }

    public int count => _running.Count + _added.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        if (body == null) throw new ArgumentNullException(nameof(body));
        if (!owner.isActiveAndEnabled)
            throw new InvalidOperationException($"cannot start a routine on '{owner.name}': its object is inactive");
        var r = new Routine { owner = owner, isRunning = true };
        r.stack.Push(body);
        // The body runs inside this call. If it finishes without waiting, the routine comes back
        // already ended and is never listed.
        Advance(r);
        if (r.isRunning)
        {
            if (_walking) _added.Add(r); else _running.Add(r);
        }
        return r;
    }

    internal void Stop(Routine r)
    {
        // The list entry stays until Compact. Clearing the stack means Advance must check
        // isRunning before it touches the stack again.
        r.isRunning = false;
        r.stack.Clear();
    }

    internal void StopAllOf(Component owner)
    {
        for (int i = 0; i < _running.Count; i++) if (_running[i].owner == owner) Stop(_running[i]);
        for (int i = 0; i < _added.Count; i++) if (_added[i].owner == owner) Stop(_added[i]);
    }

    internal void StopAllOf(GameObject obj)
    {
        for (int i = 0; i < _running.Count; i++) if (_running[i].owner.gameObject == obj) Stop(_running[i]);
        for (int i = 0; i < _added.Count; i++) if (_added[i].owner.gameObject == obj) Stop(_added[i]);
    }

    /// <summary>Resumes the routines whose wait is over at this point of the frame.</summary>
    internal void Resume(Routine.Kind point)
    {
        _walking = true;
        var t = _scene.time;
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (!r.isRunning) continue;
            bool due = point switch
            {
                Routine.Kind.NextFrame => r.kind switch
                {
                    Routine.Kind.NextFrame => t.frameCount >= r.readyFrame,
                    Routine.Kind.Seconds => t.time + 1e-6 >= r.until,
                    Routine.Kind.RealSeconds => t.realtimeSinceStartup + 1e-6 >= r.until,
                    Routine.Kind.Until => r.condition!(),
                    Routine.Kind.Other => !r.waitingOn!.isRunning && t.frameCount >= r.readyFrame,
                    _ => false,
                },
                Routine.Kind.EndOfFrame => r.kind == Routine.Kind.EndOfFrame && t.frameCount >= r.readyFrame,
                Routine.Kind.Fixed => r.kind == Routine.Kind.Fixed,
                _ => false,
            };
            if (due) Advance(r);
        }
        _walking = false;
        Compact();
    }

    /// <summary>
    /// Shifts running routines forward in place, keeping their order: with A, stopped B and C, C
    /// moves to index 1 and the tail is cut.
    /// </summary>
    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].isRunning) _running[w++] = _running[i];
        _running.RemoveRange(w, _running.Count - w);
        if (_added.Count > 0)
        {
            for (int i = 0; i < _added.Count; i++) if (_added[i].isRunning) _running.Add(_added[i]);
            _added.Clear();
        }
    }

    /// <summary>
    /// Loops until the routine waits, ends, fails or is stopped, so several MoveNext calls can
    /// happen in one frame.
    /// </summary>
    private void Advance(Routine r)
    {
        var t = _scene.time;
        while (r.isRunning && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _scene.log.Error($"Routine on '{r.owner.name}' ({r.owner.GetType().Name}) failed: {e}");
                Stop(r);
                return;
            }
            if (!r.isRunning) return; // stopped from inside
            // A finished nested enumerator hands control straight back to its parent, with no
            // frame in between.
            if (!moved) { r.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    // Frame 10 gives 11, so a NextFrame walk later in frame 10 does not resume it.
                    r.kind = Routine.Kind.NextFrame; r.readyFrame = t.frameCount + 1; return;
                case WaitSeconds ws:
                    r.kind = Routine.Kind.Seconds; r.until = t.time + ws.seconds; return;
                case WaitRealSeconds wr:
                    r.kind = Routine.Kind.RealSeconds; r.until = t.realtimeSinceStartup + wr.seconds; return;
                case WaitEndOfFrame:
                    // The current frame is enough, so a yield made before this frame's EndOfFrame
                    // walk ends in that walk.
                    r.kind = Routine.Kind.EndOfFrame; r.readyFrame = t.frameCount; return;
                case WaitFixedStep:
                    r.kind = Routine.Kind.Fixed; return;
                case WaitUntil wu:
                    // A condition that already holds costs no frame.
                    if (wu.condition()) continue;
                    r.kind = Routine.Kind.Until; r.condition = wu.condition; return;
                case Routine other:
                    // Stopped and failed routines count as ended too, so their waiters go on.
                    if (!other.isRunning) continue;
                    r.kind = Routine.Kind.Other; r.waitingOn = other; r.readyFrame = t.frameCount + 1; return;
                case IEnumerator nested:
                    r.stack.Push(nested); continue;
                default:
                    // An unrecognised yielded value waits one frame, just as null does.
                    r.kind = Routine.Kind.NextFrame; r.readyFrame = t.frameCount + 1; return;
            }
        }
        r.isRunning = false;
    }
}
