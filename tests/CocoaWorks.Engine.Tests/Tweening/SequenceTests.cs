/*
 * Tests of tween sequences: how steps are placed on one timeline, and how loops, yoyo, nesting,
 * kills, destroyed objects, unscaled time and pooling behave. A test builds a sequence through the
 * fluent calls, steps the inherited host with Run in fixed frames, usually 0.25 s, and compares
 * transforms and callback counters with values worked out from the timeline. Eases are set to
 * linear wherever a midpoint is checked, so a value part way through a tween is plain proportion.
 * The object under test must be made before the sequence, since the tweens are created from its
 * transform.
 */
using System.Numerics;
using CocoaWorks.Engine.Tweening;

namespace CocoaWorks.Engine.Tests.Tweening;

public sealed class SequenceTests : TweenTestBase
{
    [Fact]
    public void Append_join_insert_interval_and_callback_keep_their_times()
    {
        // Append starts at the current end, Join starts together with the tween appended before
        // it, and Insert takes an absolute time and here leaves the end alone. The length is
        // therefore 1 + 0.5 + 1 = 2.5 s.
        var t = NewObject();
        var marks = new List<string>();
        float fade = 0f;
        var seq = Tweens.Sequence()
            .Append(t.DOMoveX(1f, 1f).SetEase(Ease.Linear))                   // 0 .. 1
            .Join(t.DOScale(2f, 0.5f).SetEase(Ease.Linear))                   // 0 .. 0.5
            .AppendInterval(0.5f)                                             // 1 .. 1.5
            .AppendCallback(() => marks.Add("cb"))                            // 1.5
            .Append(t.DOMoveX(3f, 1f).SetEase(Ease.Linear))                   // 1.5 .. 2.5
            .Insert(0.25f, Tweens.To(() => fade, v => fade = v, 1f, 0.5f).SetEase(Ease.Linear)); // 0.25 .. 0.75
        seq.OnComplete(() => marks.Add("done"));
        Assert.Equal(2.5f, seq.Duration());

        // At 0.25 s the move is a quarter done and the scale half done (1 + 0.5 = 1.5), while the
        // inserted fade is just starting and still reads 0.
        Run(1, 0.25f);
        Assert.Equal(0.25f, t.position.X, 4);
        Assert.Equal(1.5f, t.localScale.X, 4);
        Assert.Equal(0f, fade);
        // At 0.5 s the joined scale has ended, so it is compared exactly; the fade is 0.25 s into
        // its 0.5 s.
        Run(1, 0.25f);
        Assert.Equal(2f, t.localScale.X);
        Assert.Equal(0.5f, fade, 4);
        Run(3, 0.25f); // 1.25: in the interval
        Assert.Equal(1f, t.position.X);
        Assert.Equal(1f, fade);
        Assert.Empty(marks);
        Run(1, 0.25f); // 1.5
        Assert.Equal(new[] { "cb" }, marks);
        Run(2, 0.25f); // 2.0: the second move, half way from where the first ended
        Assert.Equal(2f, t.position.X, 4);
        Run(2, 0.25f);
        Assert.Equal(3f, t.position.X);
        Assert.Equal(new[] { "cb", "done" }, marks);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Prepend_moves_everything_later()
    {
        // Prepending puts the new step at time 0 and shifts what is already there, so the last
        // prepend plays first: interval 0 to 0.5, Y move 0.5 to 1, X move 1 to 2.
        var t = NewObject();
        var seq = Tweens.Sequence()
            .Append(t.DOMoveX(4f, 1f).SetEase(Ease.Linear))
            .Prepend(t.DOMoveY(2f, 0.5f).SetEase(Ease.Linear))
            .PrependInterval(0.5f);
        Assert.Equal(2f, seq.Duration());
        Run(2, 0.25f);
        Assert.Equal(Vector3.Zero, t.position);
        Run(2, 0.25f);
        Assert.Equal(new Vector3(0, 2, 0), t.position);
        // 1.5 s is half way through the X move, which gives 2 of 4 while Y keeps the 2 it reached.
        Run(2, 0.25f);
        Near(new Vector3(2, 2, 0), t.position);
    }

    [Fact]
    public void A_looping_sequence_restarts_its_tweens_and_callbacks()
    {
        var t = NewObject();
        var calls = 0;
        var steps = 0;
        var seq = Tweens.Sequence()
            .Append(t.DOMoveX(2f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .Append(t.DOMoveX(4f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(3)
            .OnStepComplete(() => steps++);
        // Four frames make one whole loop of 1 s, with the callback placed at 0.5 s between the
        // two moves.
        Run(4, 0.25f);
        Assert.Equal(1, calls);
        Assert.Equal(1, steps);
        // At 1.25 s the first move is half way from 0 to 2 again, so X is 1. Had the loop gone on
        // from the 4 where the previous one ended, X would be 3.
        Run(1, 0.25f); // a quarter into the second loop: back from the start
        Assert.Equal(1f, t.position.X, 4);
        // Twelve frames in total cover the three loops, and the sequence is released at the end of
        // the last one.
        Run(7, 0.25f);
        Assert.Equal(3, calls);
        Assert.Equal(3, steps);
        Assert.Equal(4f, t.position.X);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_the_start()
    {
        var t = NewObject();
        Tweens.Sequence()
            .Append(t.DOMoveX(2f, 0.5f).SetEase(Ease.Linear))
            .Append(t.DOMoveZ(2f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        Run(4, 0.25f);
        Assert.Equal(new Vector3(2, 0, 2), t.position);
        // The second loop runs the timeline backwards: at 1.25 s it stands at 0.75 s, where the Z
        // move is half done and the X move is still complete.
        Run(1, 0.25f);
        Near(new Vector3(2, 0, 1), t.position);
        Run(3, 0.25f);
        Assert.Equal(Vector3.Zero, t.position);
    }

    [Fact]
    public void Nested_tweens_belong_to_the_sequence()
    {
        // The sink catches the message logged when a nested tween is controlled directly. It is
        // removed in the finally block, so a failed assertion can't leave it registered.
        var sink = new MemoryLogSink();
        Debug.AddSink(sink);
        try
        {
            var t = NewObject();
            var child = t.DOMoveX(2f, 1f).SetEase(Ease.Linear);
            var childCompletes = 0;
            child.OnComplete(() => childCompletes++);
            var seq = Tweens.Sequence().Append(child);
            child.Kill(); // ignored: the sequence owns it
            Assert.True(child.IsActive());
            Assert.True(sink.Contains("controlled through its sequence"));
            // The child is not counted on its own; the sequence that drives it is the one playing
            // tween.
            Assert.Equal(1, Tweens.PlayingCount);
            Run(2, 0.25f);
            Assert.Equal(1f, t.position.X, 4);
            seq.Kill();
            Assert.False(child.IsActive());
            // Four more frames would carry the move to 2 if the child were still running. Killing
            // the sequence leaves the object at 1 and doesn't fire the child's OnComplete.
            Run(4, 0.25f);
            Assert.Equal(1f, t.position.X, 4);
            Assert.Equal(0, childCompletes);
        }
        finally { Debug.RemoveSink(sink); }
    }

    [Fact]
    public void A_sequence_whose_object_was_destroyed_stops_silently()
    {
        var t = NewObject();
        // One counter serves the timeline callback, OnComplete and OnKill, so a zero at the end
        // shows that none of the three ran. The 1.5 s that follow are well past the 0.5 s
        // timeline.
        var calls = 0;
        var seq = Tweens.Sequence()
            .Append(t.DOScale(2f, 0.5f))
            .AppendCallback(() => calls++)
            .OnComplete(() => calls++)
            .OnKill(() => calls++);
        Object.Destroy(t.gameObject);
        Run(6, 0.25f);
        Assert.Equal(0, calls);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void An_unscaled_sequence_runs_while_time_is_stopped()
    {
        var t = NewObject();
        var done = false;
        // With the time scale at 0 a scaled sequence would stand still. SetUpdate(true) on the
        // sequence covers its nested tweens too, and three frames (0.75 s) outlast the 0.5 s
        // timeline.
        Time.timeScale = 0f;
        Tweens.Sequence()
            .Append(t.DOMove(new Vector3(1, 1, 0), 0.2f))
            .AppendInterval(0.1f)
            .Append(t.DOScale(1.2f, 0.1f))
            .Append(t.DOScale(1f, 0.1f))
            .OnComplete(() => done = true)
            .SetUpdate(true);
        Run(3, 0.25f);
        Assert.True(done);
        Assert.Equal(new Vector3(1, 1, 0), t.position);
        Assert.Equal(Vector3.One, t.localScale);
    }

    [Fact]
    public void Killed_sequences_are_recycled_with_their_tweens()
    {
        // A round's 0.5 s of tweens finish within its 0.75 s of frames, so the sequence ends by
        // itself and its tweens are back in the pool before the next round asks for them. Without
        // reuse the three rounds would leave nine pooled instead of three.
        var t = NewObject();
        for (var round = 0; round < 3; round++)
        {
            Tweens.Sequence().Append(t.DOMoveX(1f, 0.25f)).Append(t.DOMoveX(0f, 0.25f));
            Run(3, 0.25f);
        }
        // One sequence and two moves, reused every round.
        Assert.Equal(3, System.PooledCount);
        Assert.Equal(0, System.Count);
    }
}
