/*
 * Checks that painted textures and rendered audio clips defer their work until the first read and
 * do it once. Each test counts calls of the callback or looks at HasPixels or HasSamples, triggers
 * a read, and compares the content with an eagerly built twin or a second rendering. The order
 * matters: the size and the untouched state must be checked before anything reads the data.
 */
using CocoaWorks.Engine.UI;

namespace CocoaWorks.Engine.Tests.Rendering;

/// <summary>
/// Code-drawn textures and synthesized clips make their pixels and samples when something first
/// reads them: until then their size is known and nothing is made; once read they hold exactly
/// what an eager build gives, made once.
/// </summary>
public sealed class MadeOnFirstReadTests
{
    /// <summary>
    /// Draws the same picture on each call, so the lazy texture and the eager one can be compared
    /// byte for byte.
    /// </summary>
    private static IconPainter Painter()
    {
        var p = new IconPainter(48, 32);
        p.Clear(new Color(0.1f, 0.2f, 0.3f, 1f));
        p.FillCircle(new System.Numerics.Vector2(20, 16), 11f, Color.white);
        return p;
    }

    [Theory]
    [InlineData("pixels")]
    [InlineData("get")]
    [InlineData("set")]
    public void A_painted_texture_paints_once_on_its_first_read(string firstRead)
    {
        var paints = 0;
        var tex = Texture2D.Painted(48, 32, px => { paints++; Painter().CopyTo(px); }, "icon");
        Assert.Equal((48, 32), (tex.width, tex.height));
        Assert.False(tex.HasPixels);
        Assert.Equal(0, paints);
        switch (firstRead)
        {
            case "pixels": _ = tex.pixels; break;
            // (20, 16) is the centre of the white circle, so red is 1 there and not the
            // background's 0.1.
            case "get": Assert.Equal(1f, tex.GetPixel(20, 16).r, 2); break;
            // A write counts as a first read: the picture must be painted before the pixel is set,
            // or painting later would cover the red.
            case "set": tex.SetPixel(0, 0, Color.red); break;
        }
        Assert.Equal(1, paints);
        var eager = Painter().ToTexture("icon");
        var expected = (byte[])eager.pixels.Clone();
        if (firstRead == "set") eager.SetPixel(0, 0, Color.red);
        Assert.Equal(eager.pixels, tex.pixels);
        if (firstRead != "set") Assert.Equal(expected, tex.pixels);
        _ = tex.pixels;
        Assert.Equal(1, paints);
    }

    [Theory]
    [InlineData("data")]
    [InlineData("wav")]
    public void A_rendered_clip_knows_its_length_and_renders_once_when_read(string firstRead)
    {
        float[] Wave(int n)
        {
            var f = new float[n];
            for (var i = 0; i < n; i++) f[i] = MathF.Sin(i * 0.05f) * 1.2f; // past full scale: clipped like any clip
            return f;
        }
        var renders = 0;
        // 2205 samples at 22050 per second last 0.1 seconds, which is known without rendering.
        var clip = AudioClip.Rendered("tune", 2205, 22050, buf => { renders++; Wave(buf.Length).CopyTo(buf, 0); });
        Assert.Equal(2205, clip.samples);
        Assert.Equal(0.1f, clip.length, 4);
        Assert.False(clip.HasSamples);
        var eager = AudioClip.FromFloats("tune", Wave(2205), 22050);
        if (firstRead == "data") Assert.Equal(eager.data.ToArray(), clip.data.ToArray());
        else Assert.Equal(eager.ToWav(), clip.ToWav());
        Assert.Equal(eager.data.ToArray(), clip.data.ToArray());
        Assert.Equal(1, renders);
    }

    [Fact]
    public void A_melody_is_rendered_on_first_read_and_the_same_every_time()
    {
        var notes = new[] { MelodyNote.Of("C5", 1), MelodyNote.Of("-", 1), MelodyNote.Of("G5", 2) };
        var a = AudioSynth.Melody("bgm", notes, 120f, Waveform.Triangle, Envelope.Soft, bass: true);
        Assert.False(a.HasSamples);
        // The notes add up to 1 + 1 + 2 = 4 beats, and at 120 beats per minute that is 2 seconds,
        // so the "-" entry takes up time as well.
        Assert.Equal(2f, a.length, 3);
        var b = AudioSynth.Melody("bgm", notes, 120f, Waveform.Triangle, Envelope.Soft, bass: true);
        Assert.Equal(a.data.ToArray(), b.data.ToArray());
        Assert.True(a.HasSamples);
        // Two silent clips would also be equal, so this makes sure that something audible was
        // rendered.
        Assert.Contains(a.data.ToArray(), s => Math.Abs((int)s) > 5000);
    }
}
