using System.Numerics;
using CocoaWorks.Engine.Tweening;

namespace CocoaWorks.Engine.Tests.Tweening;

/// <summary>
/// Kills by target or id find every live tween they name (the system keeps live counts per target
/// and of tweens with ids, so a kill that can match nothing stops at once): whichever way a tween
/// got its target or id, was killed or ended, and whether a sequence holds it.
/// </summary>
public sealed class KillByKeyTests : TweenTestBase
{
    [Theory]
    [InlineData("move", 1)]                 // a transform tween: its transform is the target
    [InlineData("set target", 1)]           // a value tween given an engine object as its target
    [InlineData("id", 1)]                   // found by an equal id (not the same object)
    [InlineData("ended", 0)]                // the drive ended this frame: nothing left to kill
    [InlineData("killed then new", 1)]      // a killed tween's target taken by a new one
    [InlineData("two, the newer ended", 1)] // the older one still moves
    [InlineData("retargeted", 0)]           // the tween moved on to another target
    [InlineData("in a sequence", 0)]        // a sequence's child is the sequence's to kill
    public void A_kill_by_key_kills_what_lives_under_it(string how, int expected)
    {
        var t = NewObject("car");
        var other = NewObject("other");
        object key = t;
        var x = 0f;
        switch (how)
        {
            case "move": t.DOMove(new Vector3(5, 0, 0), 2f); break;
            case "set target": Tweens.To(() => x, v => x = v, 1f, 2f).SetTarget(t); break;
            case "id":
                Tweens.To(() => x, v => x = v, 1f, 2f).SetId("belt" + 1);
                key = "belt1";
                break;
            case "ended":
                t.DOMove(new Vector3(5, 0, 0), 0.5f);
                Run(40, 1f / 60f);
                break;
            case "killed then new":
                t.DOMove(new Vector3(5, 0, 0), 2f).Kill();
                t.DOMove(new Vector3(0, 5, 0), 2f);
                break;
            case "two, the newer ended":
                t.DOMove(new Vector3(5, 0, 0), 2f);
                t.DOScale(2f, 0.1f);
                Run(20, 1f / 60f);
                break;
            case "retargeted": t.DOMove(new Vector3(5, 0, 0), 2f).SetTarget(other); break;
            case "in a sequence": Tweens.Sequence().Append(t.DOMove(new Vector3(5, 0, 0), 2f)); break;
        }
        host.Advance(1f / 60f);
        // The full search over every tween (what a kill matched before the counts) says what to kill.
        var found = System.Collect(key, null);
        Assert.Equal(expected, found);
        Assert.Equal(found, Tweens.Kill(key));
        Assert.Equal(0, Tweens.Kill(key));
        if (how == "retargeted") Assert.Equal(1, Tweens.Kill(other));
        Assert.Equal(how == "in a sequence" ? 1 : 0, t._liveTweens); // the child lives on in its sequence
    }

    [Fact]
    public void A_drive_started_from_the_last_one_s_end_kills_that_one_and_keeps_the_new_one()
    {
        var t = NewObject("forklift");
        var killed = -1;
        t.DOMove(new Vector3(1, 0, 0), 0.25f).OnComplete(() =>
        {
            // As a vehicle does: stop whatever still moves it, then set off again.
            killed = t.DOKill();
            t.DOMove(new Vector3(1, 0, 4), 0.25f);
        });
        Run(20, 1f / 60f); // the first drive ended at 0.25 s, the second is on its way
        Assert.True(killed == 1, $"killed {killed}"); // the ending drive itself, still live in its completion
        Assert.True(t._liveTweens == 1, $"live {t._liveTweens}");
        Assert.True(t.position.Z is > 0.5f and < 4f, $"at {t.position}");
        Assert.Equal(1, t.DOKill());
        Assert.Equal(0, t._liveTweens);
        Assert.Equal(0, System.liveIds);
    }
}
