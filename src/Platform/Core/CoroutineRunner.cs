/*
 * Runs each coroutine as a stack of enumerators with the innermost on top. Start runs a routine up
 * to its first real wait, and ResumeAll, called once per frame after the Update hooks, continues
 * those whose wait is over; both go through Advance. Stopping only clears IsRunning, and the entry
 * leaves the list at the end of a ResumeAll pass.
 */
using System.Collections;

namespace Railshot.Platform.Core;

/// <summary>Hosts routines: runs each until it yields, resumes it between frames, drops it with its host.</summary>
internal sealed class CoroutineRunner
{
    private readonly Engine _engine;
    private readonly List<Coroutine> _running = new();

    public CoroutineRunner(Engine engine) => _engine = engine;

    public int Count => _running.Count;

    public Coroutine Start(Behaviour host, IEnumerator routine)
    {
        var co = new Coroutine(host);
        if (host.IsDestroyed || !host.gameObject.activeInHierarchy)
        {
            Log.Info($"Coroutine couldn't be started because the game object '{host.name}' is inactive!");
            co.IsRunning = false;
            return co;
        }
        co.Stack.Push(routine);
        // Listed before its first step, so a StopAll made from inside that step reaches it.
        _running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co) => co.IsRunning = false;

    public void StopAll(Behaviour host)
    {
        foreach (var co in _running)
            if (ReferenceEquals(co.Host, host)) co.IsRunning = false;
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during the pass wait for the next one.</summary>
    public void ResumeAll()
    {
        // Fixed before the loop: new routines are appended past it, and nothing is removed until
        // the loop ends, so the indexes hold.
        int count = _running.Count;
        var clock = _engine.Clock;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (!co.IsRunning) continue;
            if (co.Host.IsDestroyed || co.Host.DestroyRequested) { co.IsRunning = false; continue; }
            if (co.Waiting is null)
            {
                if (co.ResumeFrame > clock.frameCount) continue;
            }
            else if (co.Waiting.KeepWaiting(clock))
            {
                continue;
            }
            co.Waiting = null;
            Advance(co);
        }
        _running.RemoveAll(c => !c.IsRunning);
    }

    private void Advance(Coroutine co)
    {
        var clock = _engine.Clock;
        while (co.IsRunning && co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                _engine.ReportException(co.Host, "coroutine", ex);
                co.IsRunning = false;
                return;
            }
            if (!co.IsRunning) return;
            if (!moved)
            {
                co.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    // A routine that yields null in Update of frame 10 gets 11, so the ResumeAll
                    // later in frame 10 passes over it.
                    co.ResumeFrame = clock.frameCount + 1;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case YieldInstruction wait:
                    wait.Begin(clock);
                    // A wait that is already over, such as a finished Coroutine, costs no frame.
                    if (!wait.KeepWaiting(clock)) continue;
                    co.Waiting = wait;
                    return;
                default:
                    co.ResumeFrame = clock.frameCount + 1;
                    return;
            }
        }
        // The stack is empty, which also ends the wait of any routine that yielded this one.
        co.IsRunning = false;
    }
}
