/*
 * Checks how a sequence places child tweens, callbacks and gaps on one timeline and plays them as
 * a single tween. Each test creates its HeadlessHost first, because new tweens register with the
 * current host, then builds a sequence through Tweens and moves time on with host.Step. Positions
 * and callback counts are read between steps. With 0.25 s frames and linear easing, an expected
 * position follows directly from the elapsed fraction of the move.
 */
using System.Numerics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Tweens;

namespace Pylo.Platform.Tests.Tweens;

using Tweens = Pylo.Platform.Tweens.Tweens;

public class SequenceTests
{
    [Fact]
    public void Items_run_in_time_order_with_callbacks_and_chained_tweens_start_where_the_last_ended()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var log = new List<string>();
        // The clock is read when the callback runs, so an entry carries the time of the frame that
        // fired it, not the callback's place on the timeline.
        void Mark(string s) => log.Add($"{s}@{host.Clock.Time}");
        var seq = Tweens.Sequence()
            .Append(a.DOMoveX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => Mark("move1")))
            .AppendCallback(() => Mark("cb"))
            .Append(a.DOMoveX(3f, 1f).SetEase(Ease.Linear))
            .Join(b.DOScale(2f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.5f, () => Mark("half"))
            .PrependCallback(() => Mark("first"))
            .OnComplete(() => Mark("done"));
        // The appended moves fill 0 to 1 s and 1 to 2 s. The joined scale starts with the second
        // move and ends inside it, and callbacks take no time, so the length is 2 s.
        Assert.Equal(2f, seq.Duration());

        host.Step(2);
        Assert.Equal(0.5f, a.Position.X, 5);
        host.Step(4);
        Assert.Equal(2f, a.Position.X, 5);  // second move runs from 1 to 3
        Assert.Equal(2f, b.LocalScale.X, 5); // joined: ran from 1 s to 1.5 s
        host.Step(2);
        Assert.Equal(3f, a.Position.X, 5);
        // "first" sits at 0 s but is logged at 0.25, when the first update runs. At 1 s the move's
        // own OnComplete comes before the callback appended behind it.
        Assert.Equal(new[] { "first@0.25", "half@0.5", "move1@1", "cb@1", "done@2" }, log);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Prepend_and_child_delay_shift_items_later()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var a = new GameObject("a").Transform;
        var seq = Tweens.Sequence()
            .Append(a.DOMoveX(1f, 1f).SetEase(Ease.Linear))
            .Prepend(a.DOScale(2f, 0.5f).SetEase(Ease.Linear))
            .PrependInterval(0.5f)
            .Append(a.DOMoveY(1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f));
        // Each prepend pushes the existing items later: gap 0 to 0.5 s, scale 0.5 to 1 s, X move 1
        // to 2 s. The Y move's delay counts towards the length, so it waits from 2 to 2.5 s and
        // moves until 3 s.
        Assert.Equal(3f, seq.Duration());
        host.Step(2);
        Assert.Equal(1f, a.LocalScale.X, 5);
        Assert.Equal(0f, a.Position.X);
        host.Step(2); // 1 s: scale done, move about to start
        Assert.Equal(2f, a.LocalScale.X, 5);
        Assert.Equal(0f, a.Position.X);
        host.Step(2);
        Assert.Equal(0.5f, a.Position.X, 5);
        host.Step(4); // 2.5 s: move done, the delayed one at the end of its delay
        Assert.Equal(1f, a.Position.X, 5);
        Assert.Equal(0f, a.Position.Y);
        host.Step(1);
        Assert.Equal(0.5f, a.Position.Y, 5);
    }

    [Fact]
    public void Looping_sequences_replay_their_children_and_callbacks()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        int restartCalls = 0, yoyoCalls = 0;
        Tweens.Sequence().Append(a.DOMoveX(1f, 0.5f).SetEase(Ease.Linear)).AppendCallback(() => restartCalls++)
            .SetLoops(3, LoopType.Restart);
        var yoyo = Tweens.Sequence().Append(b.DOMoveX(1f, 0.5f).SetEase(Ease.Linear)).AppendCallback(() => yoyoCalls++)
            .SetLoops(-1, LoopType.Yoyo);
        host.Step(3); // 0.75 s: second loop of each, halfway
        Assert.Equal(0.5f, a.Position.X, 5);
        Assert.Equal(0.5f, b.Position.X, 5);
        host.Step(1);
        Assert.Equal(0f, b.Position.X, 5); // back at the start after the return leg
        host.Step(2);
        Assert.Equal(1f, a.Position.X, 5);
        // Three loops of 0.5 s end at 1.5 s, and the callback at the end of the sequence has run
        // once in each.
        Assert.Equal(3, restartCalls);
        Assert.Equal(2, yoyoCalls); // reached the end on both forward legs (0.5 s, 1.5 s)
        Assert.True(yoyo.IsPlaying());
    }

    [Fact]
    public void Rewind_puts_every_child_back_at_its_start_and_play_replays_it()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(5, 0, 0);
        int calls = 0;
        var seq = Tweens.Sequence()
            .Append(a.DOMoveX(6f, 0.5f).SetEase(Ease.Linear))
            .Append(a.DOMoveX(8f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetAutoKill(false);
        host.Step(3);
        // 0.75 s is halfway through the second move: 6 + 0.5 * 2 = 7. The callback at 1 s has not
        // been reached yet, which is why calls is only 1 after the replay.
        Assert.Equal(7f, a.Position.X, 5);
        seq.Rewind();
        Assert.Equal(5f, a.Position.X, 5);
        host.Step(2);
        Assert.Equal(5f, a.Position.X, 5);
        seq.Play();
        host.Step(4);
        Assert.Equal(8f, a.Position.X, 5);
        Assert.Equal(1, calls);
        Assert.True(seq.IsComplete());
        seq.PlayBackwards();
        host.Step(3);
        // Three frames back from 1 s leave 0.25 s, halfway through the first move from 5 to 6.
        Assert.Equal(5.5f, a.Position.X, 5);
        seq.Goto(0.75f);
        Assert.Equal(7f, a.Position.X, 5);
    }

    [Fact]
    public void A_sequence_cannot_be_changed_once_running_nor_take_a_tween_twice()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").Transform;
        var t = a.DOMoveX(1f, 1f);
        var seq = Tweens.Sequence().Append(t);
        // Appending hands the tween over to its sequence, so a second sequence refuses it.
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(t));
        host.Step();
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        Assert.Equal(1, Tweens.TotalPlaying()); // the child is driven by the sequence, not on its own
    }
}
