/*
 * Follows touches from first contact until they leave the list, checking phase, position and
 * movement in each frame. Most tests script fingers and read them back through Input after Frame.
 * The last one skips both and feeds raw contacts to a TouchTracker, which works out the phases by
 * comparing each poll with the one before.
 */
namespace ZelvonDrift.Engine.Tests.Input;

using Input = ZelvonDrift.Engine.Input;

public class InputTouchTests : InputTestBase
{
    [Fact]
    public void A_finger_begins_rests_moves_ends_and_is_gone()
    {
        script.BeginTouch(7, new Vector2(10, 20));
        Frame(0.02f);
        var t = Assert.Single(Input.touches);
        Assert.Equal((7, TouchPhase.Began, new Vector2(10, 20), Vector2.Zero), (t.fingerId, t.phase, t.position, t.deltaPosition));

        Frame(0.02f);
        // Nothing was scripted for this frame; a resting finger stays in the list as Stationary.
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);

        script.MoveTouch(7, new Vector2(15, 12));
        Frame(0.025f);
        t = Input.GetTouch(0);
        // The delta is (15, 12) - (10, 20) = (5, -8).
        Assert.Equal((TouchPhase.Moved, new Vector2(15, 12), new Vector2(5, -8)), (t.phase, t.position, t.deltaPosition));
        // This frame is 0.025 long and the earlier ones 0.02, so a time left over from a previous
        // frame would be noticed.
        Assert.Equal(0.025f, t.deltaTime, 1e-5f);

        script.EndTouch(7);
        Frame();
        t = Input.GetTouch(0);
        // A finished touch is still listed for one frame, at its last position, so that callers
        // can see the Ended phase.
        Assert.Equal((7, TouchPhase.Ended, new Vector2(15, 12)), (t.fingerId, t.phase, t.position));

        Frame();
        Assert.Equal(0, Input.touchCount);
        Assert.Empty(Input.touches);
    }

    [Theory]
    [InlineData(false, TouchPhase.Ended)]
    [InlineData(true, TouchPhase.Canceled)]
    public void A_touch_that_begins_and_ends_between_two_frames_begins_then_ends_next_frame(bool cancel, TouchPhase last)
    {
        // Both calls come before any frame. The end is held back a frame so that Began is seen
        // first, and a quick tap is not lost.
        script.BeginTouch(1, new Vector2(5, 5));
        if (cancel) script.CancelTouch(1);
        else script.EndTouch(1);

        Frame();
        Assert.Equal(TouchPhase.Began, Assert.Single(Input.touches).phase);
        Frame();
        Assert.Equal(last, Assert.Single(Input.touches).phase);
        Frame();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void Several_fingers_are_reported_in_order_unless_multi_touch_is_off()
    {
        script.BeginTouch(0, new Vector2(1, 1));
        script.BeginTouch(3, new Vector2(2, 2));
        Frame();
        Assert.Equal(new[] { 0, 3 }, Input.touches.Select(t => t.fingerId));
        Assert.Equal(3, Input.GetTouch(1).fingerId);

        // No Frame follows: the switch affects touches already polled, leaving only the first, and
        // index 1 is then out of range.
        Input.multiTouchEnabled = false;
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(0, Assert.Single(Input.touches).fingerId);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));
    }

    [Fact]
    public void The_touches_array_is_this_frames_and_is_reused_while_the_count_holds()
    {
        script.BeginTouch(4, new Vector2(1, 1));
        Frame();
        var first = Input.touches;

        script.MoveTouch(4, new Vector2(9, 9));
        Frame();
        var second = Input.touches;

        // The array is overwritten in place while the count is unchanged, so code that needs last
        // frame's touches must copy them and not keep the reference.
        Assert.Same(first, second);
        Assert.Equal(new Vector2(9, 9), second[0].position);
    }

    [Fact]
    public void Device_contacts_that_appear_stay_move_and_vanish_get_their_phases()
    {
        var tracker = new TouchTracker();
        var state = new InputSnapshot();
        // Plays one device poll. The order matters: every known contact is marked unseen, See
        // clears the mark for those still present, EndUnseen ends the rest, and Emit writes the
        // result into the emptied snapshot.
        Touch[] Poll(double now, params (int id, float x)[] contacts)
        {
            state.Clear();
            tracker.MarkAllUnseen();
            foreach (var (id, x) in contacts) tracker.See(id, new Vector2(x, 0));
            tracker.EndUnseen();
            tracker.Emit(state, now);
            return Enumerable.Range(0, state.touchCount).Select(state.GetTouch).ToArray();
        }

        Assert.Equal([TouchPhase.Began], Poll(0.0, (5, 1)).Select(t => t.phase));
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Began], Poll(0.1, (5, 1), (6, 3)).Select(t => t.phase));
        var moved = Poll(0.3, (5, 4), (6, 3));
        Assert.Equal([TouchPhase.Moved, TouchPhase.Stationary], moved.Select(t => t.phase));
        Assert.Equal(new Vector2(3, 0), moved[0].deltaPosition);
        // Time since the contact was last reported: 0.3 - 0.1 = 0.2.
        Assert.Equal(0.2f, moved[0].deltaTime, 1e-5f);
        // Contact 5 is missing from this poll, so it is reported once more as Ended; the next poll
        // no longer lists it.
        Assert.Equal([(5, TouchPhase.Ended), (6, TouchPhase.Stationary)], Poll(0.4, (6, 3)).Select(t => (t.fingerId, t.phase)));
        Assert.Equal([6], Poll(0.5, (6, 3)).Select(t => t.fingerId));
    }
}
