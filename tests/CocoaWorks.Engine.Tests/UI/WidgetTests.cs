/*
 * Drives buttons, toggles, a dropdown and a slider through a scripted pointer or their properties,
 * then checks their state and the events they raised. Small builders place a widget on the
 * fixture's canvas and listeners record into local lists, so the order and number of notifications
 * can be checked as well as the final value. A click is queued first and takes effect when Run
 * advances the frames. At reads a widget's position when it is called, so an object that appears
 * later can be aimed at only after the frames that create it.
 */
using System.Numerics;
using CocoaWorks.Engine.UI;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Engine.Tests.UI;

public sealed class WidgetTests : UIFixture
{
    /// <summary>
    /// The listener records the frame number of a click rather than just counting, which lets the
    /// repeat test measure the gaps. It fills a local list because a lambda cannot capture an out
    /// parameter.
    /// </summary>
    private Button MakeButton(out List<int> clicks)
    {
        var btn = Ui.CreateButton("buy", root, "Buy", Color.Hex("#FF9800"), new Vector2(300, 120));
        var list = new List<int>();
        btn.onClick.AddListener(() => list.Add(Time.frameCount));
        clicks = list;
        return btn;
    }

    /// <summary>
    /// The ways of blocking a button that the test below tries: its own flag, a flag on a group
    /// above it, or the component switched off.
    /// </summary>
    public enum Gate { None, ButtonOff, GroupOff, ComponentDisabled }

    [Theory]
    [InlineData(Gate.None, 1)]
    [InlineData(Gate.ButtonOff, 0)]
    [InlineData(Gate.GroupOff, 0)]
    [InlineData(Gate.ComponentDisabled, 0)]
    public void A_button_clicks_only_while_interactable(Gate gate, int expected)
    {
        var btn = MakeButton(out var clicks);
        switch (gate)
        {
            case Gate.ButtonOff: btn.interactable = false; break;
            // The group sits on the canvas root, the button's parent, so the block has to reach
            // down the hierarchy.
            case Gate.GroupOff: root.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case Gate.ComponentDisabled: btn.enabled = false; break;
        }
        input.Click(At(btn));
        Run();
        Assert.Equal(expected, clicks.Count);
        // The disabled state is checked for the two interactable flags; for the switched-off
        // component the test asks just that no click arrives.
        if (gate is Gate.ButtonOff or Gate.GroupOff) Assert.Equal(Selectable.State.Disabled, btn.currentState);
    }

    /// <summary>
    /// At 60 frames a second the delay is 24 frames and the interval 12, so gaps of 11 to 13 frames
    /// allow for rounding. The fourth beat falls at the moment of release and may or may not count.
    /// </summary>
    [Fact]
    public void Holding_a_repeating_button_fires_on_a_beat_and_the_release_adds_nothing()
    {
        var btn = MakeButton(out var clicks);
        btn.repeatWhileHeld = true;
        btn.repeatDelay = 0.4f;
        btn.repeatInterval = 0.2f;
        var p = At(btn);
        input.Hold(p.X, p.Y, 60); // one second
        Run();
        // Fires at 0.4, 0.6, 0.8 and 1.0 s of holding.
        Assert.InRange(clicks.Count, 3, 4);
        // If the release also raised a click, the list would hold one more than the button's own
        // count of repeats.
        Assert.Equal(btn.repeatsThisPress, clicks.Count);
        for (var i = 1; i < clicks.Count; i++) Assert.InRange(clicks[i] - clicks[i - 1], 11, 13);

        // A short tap is a normal single click.
        clicks.Clear();
        input.Click(p);
        Run();
        Assert.Single(clicks);
    }

    [Fact]
    public void A_pressed_button_squashes_and_springs_back()
    {
        var btn = MakeButton(out _);
        var p = At(btn);
        // The script ends with the pointer still down, so Run(0) shows the held scale after 20
        // frames of easing; the release follows in a second script, with 60 frames to return.
        input.Move(p.X, p.Y).Press().Wait(20);
        Run(0);
        Assert.Equal(0.92f, btn.transform.localScale.X, 2);
        input.Release().Wait(60);
        Run(0);
        Assert.Equal(1f, btn.transform.localScale.X, 3);
    }

    /// <summary>
    /// The changes list pins the order too: the group switches the old toggle off before the new
    /// one reports on, and the refused click on the last active toggle reports nothing.
    /// </summary>
    [Fact]
    public void A_toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        var group = Ui.Create("group", root).gameObject.AddComponent<ToggleGroup>();
        var a = Box("a", root, new Vector2(-200, 0), new Vector2(120, 120)).gameObject.AddComponent<Toggle>();
        var b = Box("b", root, new Vector2(200, 0), new Vector2(120, 120)).gameObject.AddComponent<Toggle>();
        var changes = new List<string>();
        a.onValueChanged.AddListener(v => changes.Add("a" + v));
        b.onValueChanged.AddListener(v => changes.Add("b" + v));
        // Set before the toggle joins the group, so the group receives a member that is already
        // on; this gives the first entry, "aTrue".
        a.isOn = true;
        a.group = group;
        b.group = group;

        input.Click(At(b));
        Run();
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        input.Click(At(b));   // the only one on cannot be switched off
        Run();
        Assert.True(b.isOn);
        Assert.Equal(new[] { "aTrue", "aFalse", "bTrue" }, changes);

        group.allowSwitchOff = true;
        input.Click(At(b));
        Run();
        Assert.False(b.isOn);
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// The checkmark must follow the value by both routes, while the listener hears of the click
    /// alone: the count stays 1 after the quiet change.
    /// </summary>
    [Fact]
    public void A_toggle_without_a_group_sets_its_checkmark_and_can_be_set_quietly()
    {
        var t = Box("t", root, Vector2.Zero, new Vector2(120, 120)).gameObject.AddComponent<Toggle>();
        t.graphic = Box("check", t.transform, Vector2.Zero, new Vector2(60, 60));
        var count = 0;
        t.onValueChanged.AddListener(_ => count++);
        input.Click(At(t));
        Run();
        Assert.True(t.isOn);
        Assert.True(t.graphic.enabled);
        t.SetIsOnWithoutNotify(false);
        Assert.False(t.graphic.enabled);
        Assert.Equal(1, count);
    }

    /// <summary>
    /// Three options with the caption left empty, so a caption seen later was written by the
    /// dropdown from its selected option, index 0 at first.
    /// </summary>
    private Dropdown MakeDropdown()
    {
        var dd = Box("dd", root, new Vector2(0, 300), new Vector2(400, 100)).gameObject.AddComponent<Dropdown>();
        dd.captionText = Ui.CreateText("caption", dd.transform, "", 38, Color.black, new Vector2(400, 100));
        dd.AddOptions(new List<string> { "English", "Français", "中文" });
        return dd;
    }

    [Fact]
    public void A_dropdown_opens_a_list_and_a_chosen_item_sets_the_value()
    {
        var dd = MakeDropdown();
        var changes = new List<int>();
        dd.onValueChanged.AddListener(changes.Add);
        Run();
        Assert.Equal("English", dd.captionText!.text);

        input.Click(At(dd));
        Run();
        Assert.True(dd.isExpanded);
        // The items are found after the list has opened. They are named by index from 0, so "Item
        // 2" is the third option; Single fails if the name is missing or doubled.
        var item = dd.listRoot!.GetComponentsInChildren<Button>().Single(b => b.name == "Item 2");
        // The list opens below the control (further down the screen).
        Assert.True(item.transform.position.Y > dd.transform.position.Y);
        input.Click(At(item));
        Run(2);
        Assert.False(dd.isExpanded);
        Assert.Equal(2, dd.value);
        Assert.Equal(new[] { 2 }, changes);
        Assert.Equal("中文", dd.captionText.text);
    }

    [Fact]
    public void A_click_outside_an_open_dropdown_closes_it_unchanged()
    {
        var dd = MakeDropdown();
        Run();
        input.Click(At(dd));
        Run();
        Assert.True(dd.isExpanded);
        // A point near the bottom left corner of the 1080 × 1920 window, away from the control and
        // its list.
        input.Click(20, 1900);
        Run(2);
        Assert.False(dd.isExpanded);
        Assert.Equal(0, dd.value);
        // Values out of range are clamped, not thrown.
        dd.value = 99;
        // The last index of three options.
        Assert.Equal(2, dd.value);
    }

    /// <summary>
    /// The fill is the value's share of the range, 50 / 200 = 0.25, and is updated by the setter,
    /// as no frame is run.
    /// </summary>
    [Fact]
    public void A_slider_fills_its_image_by_value()
    {
        var bar = Box("bar", root, Vector2.Zero, new Vector2(600, 40));
        var fill = Box("fill", bar.transform, Vector2.Zero, new Vector2(600, 40));
        var s = bar.gameObject.AddComponent<Slider>();
        s.fillImage = fill;
        // Set before the value, which is clamped to the maximum: 500 becomes 200 below.
        s.maxValue = 200;
        s.value = 50;
        Assert.Equal(0.25f, fill.fillAmount, 4);
        s.value = 500;
        Assert.Equal(200, s.value);
        Assert.Equal(1f, fill.fillAmount, 4);
    }
}
