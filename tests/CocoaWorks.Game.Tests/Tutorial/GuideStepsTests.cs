/*
 * Checks the tutorial's rules without a scene. GuideSteps takes a step number and answers what to
 * show, or which step follows when a row is built, an upgrade is bought or a page closes; null
 * means that the event does not move the tutorial. Steps run from 0 to 18, and -1 marks a finished
 * tutorial. DialogTimer holds state instead: Start takes the frame in which the dialog appears,
 * and Tick returns true when it should move on.
 */
using System.Text.Json;
using CocoaWorks.Game.Features.Tutorial;
using CocoaWorks.Game.Tests.Tables;

namespace CocoaWorks.Game.Tests.Tutorial;

public sealed class GuideStepsTests
{
    /// <summary>
    /// Numbers outside 0 to 18 must give an empty step with event 0 and not throw, even
    /// int.MinValue, since the step comes from a save that may hold anything.
    /// </summary>
    [Theory]
    [InlineData(0, GuideKind.Dialog, "tutorial_des_1", GuideFocus.None, 11101)]
    [InlineData(1, GuideKind.Dialog, "tutorial_des_2", GuideFocus.Plantation, 11102)]
    [InlineData(2, GuideKind.TapCentre, null, GuideFocus.Plantation, 11103)]
    [InlineData(4, GuideKind.Button, null, GuideFocus.None, 11105)]
    [InlineData(6, GuideKind.Dialog, "tutorial_des_4", GuideFocus.Factory, 11202)]
    [InlineData(11, GuideKind.Dialog, "tutorial_des_6", GuideFocus.Office, 11302)]
    [InlineData(16, GuideKind.Dialog, "tutorial_des_8", GuideFocus.None, 11402)]
    [InlineData(17, GuideKind.TapCar, null, GuideFocus.Car, 11403)]
    [InlineData(18, GuideKind.End, null, GuideFocus.None, 11999)]
    [InlineData(19, GuideKind.None, null, GuideFocus.None, 0)]
    [InlineData(-1, GuideKind.None, null, GuideFocus.None, 0)]
    [InlineData(int.MinValue, GuideKind.None, null, GuideFocus.None, 0)]
    public void Each_step_shows_what_it_should_and_unknown_numbers_show_nothing(int step, GuideKind kind, string? text, GuideFocus focus, int eventId) =>
        Assert.Equal(new GuideStep(kind, text, focus, eventId), GuideSteps.At(step));

    [Fact]
    public void The_eight_dialogs_come_in_order_and_each_has_all_six_languages()
    {
        // Walks the steps in order and keeps the dialogs, so a missing, repeated or swapped text
        // breaks the comparison with tutorial_des_1 to tutorial_des_8.
        var texts = Enumerable.Range(0, GuideSteps.Last + 1).Select(GuideSteps.At).Where(s => s.Kind == GuideKind.Dialog).Select(s => s.Text).ToList();
        Assert.Equal(Enumerable.Range(1, 8).Select(i => "tutorial_des_" + i), texts);
        foreach (var file in new[] { "Localization", "Localization_1" })
        {
            // Keyed by id, so a duplicate id throws here and a missing one throws at the lookup
            // below; either fails the test before the check for blank text.
            var rows = JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedTables.DocFolder, file + ".json"))).RootElement.EnumerateArray()
                .ToDictionary(r => r.GetProperty("id").GetString()!, r => r);
            foreach (var id in texts)
                foreach (var lang in new[] { "English", "ChineseSimplified", "German", "French", "Portuguese", "Spanish" })
                    Assert.False(string.IsNullOrWhiteSpace(rows[id!].GetProperty(lang).GetString()), $"{file} {id} {lang}");
        }
    }

    /// <summary>
    /// Steps 2, 7 and 12 each wait for one row of an upgrade page and move on by one. The same row
    /// built again at step 3 returns null, so rebuilding the page cannot push the tutorial further.
    /// </summary>
    [Theory]
    [InlineData(2, "EfficiencyOfWorkers", 3)]
    [InlineData(7, "GoodsCapacity1", 8)]
    [InlineData(12, "ChocolateUnitPrice", 13)]
    [InlineData(2, "GoodsCapacity1", null)] // another row of the page
    [InlineData(7, "EfficiencyOfWorkers", null)]
    [InlineData(3, "EfficiencyOfWorkers", null)] // already pointing at it
    [InlineData(-1, "EfficiencyOfWorkers", null)]
    public void A_row_moves_the_tutorial_on_only_at_its_own_prompt(int step, string sheet, int? next) =>
        Assert.Equal(next, GuideSteps.RowBuilt(step, sheet));

    /// <summary>
    /// Closing the page before the upgrade goes back one step, from 3 to 2, and has an event to
    /// report, 11106. Once the upgrade has led to step 4, closing goes on to 5 and the event is 0.
    /// </summary>
    [Theory]
    // step, after the upgrade, after the page closed, its early-close event
    [InlineData(3, 4, 2, 11106)]
    [InlineData(8, 9, 7, 11206)]
    [InlineData(13, 14, 12, 11306)]
    [InlineData(4, null, 5, 0)]
    [InlineData(9, null, 10, 0)]
    [InlineData(14, null, 15, 0)]
    [InlineData(2, null, null, 0)]
    [InlineData(-1, null, null, 0)]
    [InlineData(17, null, null, 0)]
    public void Upgrading_and_closing_lead_to_the_next_step_and_an_early_close_asks_again(int step, int? upgraded, int? closed, int earlyEvent)
    {
        Assert.Equal(upgraded, GuideSteps.Upgraded(step));
        Assert.Equal(closed, GuideSteps.PageClosed(step));
        Assert.Equal(earlyEvent, GuideSteps.ClosedEarlyEvent(step));
    }

    /// <summary>
    /// Opening the page moves the tutorial only from 17 to 18. The car can also be tapped at -1,
    /// when the tutorial is over, but opening its page then changes no step.
    /// </summary>
    [Theory]
    [InlineData(17, 18, true)]
    [InlineData(16, null, false)]
    [InlineData(18, null, false)]
    [InlineData(-1, null, true)]
    [InlineData(0, null, false)]
    public void The_car_and_its_page_answer_only_at_the_car_step_or_after_the_tutorial(int step, int? opened, bool tappable)
    {
        Assert.Equal(opened, GuideSteps.FreeCoinOpened(step));
        Assert.Equal(tappable, GuideSteps.CarTappable(step));
    }

    /// <summary>
    /// Progress matters only at step 0, where it tells an older save from a fresh one. At -1 the
    /// tutorial is over either way, and any other number ends it quietly.
    /// </summary>
    [Theory]
    [InlineData(0, false, GuideEntry.Start)]
    [InlineData(0, true, GuideEntry.EndQuietly)] // a save from before the tutorial existed
    [InlineData(-1, false, GuideEntry.Over)]
    [InlineData(-1, true, GuideEntry.Over)]
    [InlineData(1, false, GuideEntry.EndQuietly)] // quit in the middle
    [InlineData(9, true, GuideEntry.EndQuietly)]
    [InlineData(18, false, GuideEntry.EndQuietly)]
    [InlineData(-7, false, GuideEntry.EndQuietly)] // a value no build writes
    [InlineData(500, false, GuideEntry.EndQuietly)]
    public void Only_a_fresh_save_starts_the_tutorial(int saved, bool progress, GuideEntry expected) =>
        Assert.Equal(expected, GuideSteps.Entry(saved, progress));

    [Fact]
    public void A_dialog_moves_on_after_just_over_four_seconds_without_a_press()
    {
        var t = new DialogTimer();
        t.Start(10);
        var frame = 10L;
        var advanced = 0;
        var seconds = 0f;
        while (seconds < 6f)
        {
            frame++;
            seconds += 0.1f;
            if (t.Tick(frame, 0.1f, pressBegan: false)) advanced++;
            // The timer must have fired by the first frame past four seconds, at 4.1. The 0.0001
            // of slack absorbs the rounding of forty additions of 0.1.
            if (advanced == 0) Assert.True(seconds <= 4.0001f || !t.Running);
        }
        // The loop runs on to six seconds, so a count of 1 also shows that Tick returns true once
        // and then stops.
        Assert.Equal(1, advanced);
        Assert.False(t.Running);
    }

    [Theory]
    // frame of the press relative to the dialog's start frame; whether it moves the dialog on
    [InlineData(0, false)] // the press that ended the step before, in the frame the dialog came up
    [InlineData(1, true)]
    [InlineData(30, true)]
    public void Only_a_press_that_began_after_the_dialog_came_up_moves_it_on(int pressFrame, bool advances)
    {
        var t = new DialogTimer();
        t.Start(100);
        // A sixtieth of a second is far too short for the timeout, so the press alone decides.
        // Frame 100 is the start frame and is ignored; 101 and 130 count.
        Assert.Equal(advances, t.Tick(100 + pressFrame, 1f / 60f, pressBegan: true));
        // Not started, or stopped: nothing more.
        var idle = new DialogTimer();
        // Without Start, neither a press nor ten seconds in one tick has an effect.
        Assert.False(idle.Tick(200, 10f, pressBegan: true));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-5f)]
    public void A_broken_frame_time_does_not_skip_a_dialog(float dt)
    {
        var t = new DialogTimer();
        t.Start(0);
        // No press is given, so only the frame time could move the dialog on. Infinity added as it
        // is would pass the four-second limit at once.
        Assert.False(t.Tick(1, dt, pressBegan: false));
        Assert.True(t.Running);
    }
}
