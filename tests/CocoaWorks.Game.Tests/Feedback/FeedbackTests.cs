using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Audio;
using CocoaWorks.Game.Features.MainPage;
using CocoaWorks.Game.Presentation.Feedback;
using CocoaWorks.Game.Tests.Pages;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Tests.Feedback;

public sealed class FeedbackTests : IDisposable
{
    private readonly PageFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("Not enough diamonds!", 1)]
    [InlineData("This order still has plenty of time!", 1)]
    [InlineData("Not enough coins!", 0)]
    [InlineData("", 0)]
    public void Only_the_two_notices_sound(string text, int sounds)
    {
        var tip = GlobalGameTip.Show(text);
        Assert.NotNull(tip);
        Assert.Equal(text, tip!.txtInfo!.text);
        Assert.Equal(sounds, _f.Played(GameSounds.Notice));
    }

    [Fact]
    public void A_tip_pops_in_rises_fades_and_goes()
    {
        var tip = GlobalGameTip.Show("hello")!;
        var rt = (RectTransform)tip.transform;
        var start = rt.anchoredPosition.Y;
        _f.Seconds(0.5f);
        Assert.Equal(1f, rt.localScale.X, 3);
        _f.Seconds(1.5f);
        Assert.True(rt.anchoredPosition.Y > start + 150f);
        _f.Seconds(0.6f);
        Assert.True(tip.destroyed);
    }

    private Button TestButton(out ButtonEffect effect)
    {
        var canvas = CollectEffect.Layer()!;
        var b = Ui.CreateButton("Probe", canvas, "probe", Color.white, new Vector2(300, 120));
        effect = b.gameObject.AddComponent<ButtonEffect>();
        effect.soundClip = GameSounds.Upgrade;
        _f.Frames(1);
        return b;
    }

    [Fact]
    public void A_click_squashes_the_button_plays_its_sound_and_springs_back()
    {
        var b = TestButton(out _);
        _f.Input.Click(PageFixture.At(b));
        _f.Frames(6);
        Assert.True(b.transform.localScale.X < 0.99f);
        _f.Seconds(0.5f);
        Assert.Equal(1f, b.transform.localScale.X, 3);
        Assert.Equal(1, _f.Played(GameSounds.Upgrade));
    }

    [Fact]
    public void A_disabled_button_neither_scales_nor_sounds()
    {
        var b = TestButton(out var effect);
        b.interactable = false;
        _f.Input.Click(PageFixture.At(b));
        _f.Run(10);
        effect.PlayClick();
        _f.Frames(3);
        Assert.Equal(Vector3.One, b.transform.localScale);
        Assert.Equal(0, _f.Played(GameSounds.Upgrade));
    }

    [Fact]
    public void The_wobble_swings_every_five_seconds_and_settles()
    {
        var go = Ui.Create("Wobbly", CollectEffect.Layer()!).gameObject;
        var anim = go.AddComponent<BtnAnim>();
        _f.Seconds(0.4f);
        Assert.Equal(1f, go.transform.localScale.X, 3);
        Assert.Equal(0f, anim.step);
        _f.Seconds(4.7f);
        Assert.True(anim.step > 0f);
        Assert.NotEqual(Quaternion.Identity, go.transform.localRotation);
        _f.Seconds(1f);
        Assert.Equal(Quaternion.Identity, go.transform.localRotation);
    }

    [Fact]
    public void A_video_button_hides_its_icons_and_centres_its_label()
    {
        var root = Ui.Create("VideoBtn", CollectEffect.Layer()!);
        var icon = Ui.Create("Icon", root);
        var label = Ui.Create("Label", root);
        label.anchoredPosition = new Vector2(40, 0);
        var v = root.gameObject.AddComponent<VideoButton>();
        v.hideIcon = icon.gameObject;
        v.centerText = label;
        v.textOffset = Vector2.Zero;
        _f.Frames(1);
        Assert.False(icon.gameObject.activeSelf);
        Assert.Equal(Vector2.Zero, label.anchoredPosition);
    }

    [Theory]
    [InlineData("/home/p/.local/share/CocoaWorks", 1700000000.25, "1700000000.250.png")]
    [InlineData("/data/files", 12.5, "12.500.png")]
    [InlineData("C", 0, "0.000.png")]
    public void Screenshots_go_into_the_data_folder_whole(string folder, double seconds, string file)
    {
        var path = VexShotScreen.ScreenshotPath(folder, seconds);
        Assert.Equal(Path.Join(folder, VexShotScreen.FolderName, file), path);
        Assert.StartsWith(folder, path);
    }

    [Fact]
    public void The_screenshot_tool_exists_only_in_a_development_build()
    {
        Assert.Null(VexShotScreen.ScreenshotPath("", 1));
        var go = new GameObject("Tools");
#if !DEBUG
        // Added by hand in a Release build, the tool removes itself.
        go.AddComponent<VexShotScreen>();
        _f.Frames(1);
        Assert.Null(go.GetComponent<VexShotScreen>());
#endif
        var oldData = Application.persistentDataPath;
        Application.persistentDataPath = _f.Root;
        string? captured = null;
        VexShotScreen.Capture = (p, _) => captured = p;
        try
        {
            var tool = VexShotScreen.AttachIfDevelopment(go);
#if DEBUG
            Assert.NotNull(tool);
            tool!.ShotScreenUI();
            _f.Frames(3);
            Assert.NotNull(captured);
            Assert.StartsWith(Path.Join(Application.persistentDataPath, VexShotScreen.FolderName), captured);
#else
            // A Release build has no screenshot tool.
            Assert.Null(tool);
#endif
        }
        finally
        {
            VexShotScreen.Capture = null;
            Application.persistentDataPath = oldData;
        }
    }
}
