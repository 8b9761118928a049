using System.Numerics;

namespace ZelvonDrift.Engine;

/// <summary>
/// Turns finger events (scripted) or per-poll contact lists (devices) into touches with phases.
/// A finger that begins and ends between two polls still reports Began, then Ended on the next poll.
/// </summary>
internal sealed class TouchTracker
{
    private struct Finger
    {
        public int id;
        public Vector2 position;
        public Vector2 reported;
        public double reportedAt;
        public bool isNew;
        public bool seen;
        public TouchPhase? ending;
    }

    private readonly List<Finger> fingers = new(10);

    /// <summary>True while the finger is down and not yet told to end.</summary>
    public bool IsDown(int id) => Find(id) >= 0;

    public void Begin(int id, Vector2 position) =>
        fingers.Add(new Finger { id = id, position = position, reported = position, isNew = true, seen = true });

    /// <summary>Moves a finger that is down; false when there is none with that id.</summary>
    public bool Move(int id, Vector2 position)
    {
        var i = Find(id);
        if (i < 0) return false;
        var f = fingers[i];
        f.position = position;
        fingers[i] = f;
        return true;
    }

    /// <summary>Lifts (or cancels) a finger that is down; false when there is none with that id.</summary>
    public bool End(int id, bool canceled = false)
    {
        var i = Find(id);
        if (i < 0) return false;
        var f = fingers[i];
        f.ending = canceled ? TouchPhase.Canceled : TouchPhase.Ended;
        fingers[i] = f;
        return true;
    }

    public void EndAll()
    {
        for (var i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            f.ending ??= TouchPhase.Ended;
            fingers[i] = f;
        }
    }

    // Devices report the contacts present at each poll: mark, report each, then end the ones that vanished.

    public void MarkAllUnseen()
    {
        for (var i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            f.seen = false;
            fingers[i] = f;
        }
    }

    public void See(int id, Vector2 position)
    {
        var i = Find(id);
        if (i < 0)
        {
            Begin(id, position);
            return;
        }
        var f = fingers[i];
        f.position = position;
        f.seen = true;
        fingers[i] = f;
    }

    public void EndUnseen()
    {
        for (var i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (f.seen || f.ending is not null) continue;
            f.ending = TouchPhase.Ended;
            fingers[i] = f;
        }
    }

    /// <summary>Writes this poll's touches and forgets the fingers whose last frame this is.</summary>
    public void Emit(InputSnapshot state, double now)
    {
        var kept = 0;
        for (var i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            TouchPhase phase;
            if (f.isNew) phase = TouchPhase.Began;
            else if (f.ending is { } end) phase = end;
            else phase = f.position != f.reported ? TouchPhase.Moved : TouchPhase.Stationary;

            var delta = f.isNew ? Vector2.Zero : f.position - f.reported;
            var elapsed = f.isNew ? 0f : (float)(now - f.reportedAt);
            state.AddTouch(new Touch(f.id, f.position, delta, elapsed, 1, phase));

            if (phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            f.isNew = false;
            f.reported = f.position;
            f.reportedAt = now;
            fingers[kept++] = f;
        }
        fingers.RemoveRange(kept, fingers.Count - kept);
    }

    private int Find(int id)
    {
        for (var i = 0; i < fingers.Count; i++)
            if (fingers[i].id == id && fingers[i].ending is null) return i;
        return -1;
    }
}
