/*
 * Replays one captured scene through direct raylib calls. The constructor does the reading: it
 * turns the opaque batches, blob shadows and UI draw list into uploaded meshes, textures, fonts
 * and flat arrays of ready values, and later changes to the scene are not seen. Frame advances the
 * angles, draws the world and then the UI over it, and leaves the frame open so that the caller
 * can read pixels back before EndFrame. Dispose frees the GPU objects, so the window must stay
 * open for the whole life of an instance.
 */
using System.Numerics;
using System.Text;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Raylib;
using CocoaWorks.Engine.UI;
using Raylib_cs;
using EMesh = CocoaWorks.Engine.Mesh;
using Image = Raylib_cs.Image;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;

namespace CocoaWorks.FrameBench;

/// <summary>
/// The showcase's picture drawn by raylib alone, the way a hand-written loop would: the scene is
/// read once (meshes, colours, where each shape stands and how fast it turns, the camera, the
/// widgets' rectangles and texts) and each frame only turns the shapes and issues the same draws
/// the engine's frame issues — ground, shapes batched by mesh and colour, blob shadows, rounded
/// panels with outlines, the coin sprite, outlined and bold text. No behaviour, transform,
/// layout, event or draw-list code runs per frame.
/// </summary>
internal sealed unsafe class RawPicture : IDisposable
{
    /// <summary>
    /// Start, Speed, Angle and Frame run in parallel: index k is the same shape in each. The shadow
    /// batch fills only Parts, Color and Frame, which is enough because it goes to Draw and never
    /// through the turning loop.
    /// </summary>
    private sealed class Batch
    {
        public RMesh[] Parts = [];
        public RColor Color;
        /// <summary>
        /// Engine layout, not transposed; Frame holds the transposed matrices that go to raylib.
        /// </summary>
        public Matrix4x4[] Start = [];
        /// <summary>
        /// Radians per second, 0 for a shape without a Spinner.
        /// </summary>
        public float[] Speed = [];
        public float[] Angle = [];
        public Matrix4x4[] Frame = [];
        public bool Turns;
    }

    private enum CallKind { Rect, Rounded, Radial, Sprite, Text, PushClip, PopClip, EndClip }

    /// <summary>
    /// Kind decides which of the fields carry a value; the others stay at their defaults.
    /// </summary>
    private struct UiCall
    {
        public CallKind Kind;
        public Rectangle Rect, Inner, Source;
        public float Roundness, InnerRoundness, OutlineWidth;
        public int Segments;
        public RColor Color, OutlineColor;
        public bool Fill, Outline;
        public float Rotation, PivotX, PivotY;
        /// <summary>
        /// Index into _textures, not a GPU id.
        /// </summary>
        public int Texture;
        /// <summary>
        /// Ends with a zero byte, since raylib reads it as a C string.
        /// </summary>
        public byte[]? Utf8;
        /// <summary>
        /// Index into _fonts, set only after the fonts are loaded.
        /// </summary>
        public int Font;
        public Vector2 Position;
        public float Size, Bold;
        public Vector2 Centre;
        public float Radius, From, To;
    }

    private readonly List<RMesh> _meshes = [];
    /// <summary>
    /// Keyed by engine mesh id, so a mesh shared by several batches is uploaded once.
    /// </summary>
    private readonly Dictionary<int, RMesh[]> _byMesh = [];
    private readonly List<RTexture> _textures = [];
    private readonly Font[] _fonts;
    private readonly Shader _shader;
    /// <summary>
    /// Shared by all batches; Draw overwrites its albedo colour before each one.
    /// </summary>
    private Raylib_cs.Material _material;
    private readonly Batch[] _opaque;
    private readonly Batch? _shadows;
    private readonly UiCall[] _ui;
    private readonly Matrix4x4 _projection, _view;
    private readonly RColor _clear;

    /// <summary>
    /// Instanced mesh draws of the latest world pass; UI draws are not counted.
    /// </summary>
    public int DrawCalls { get; private set; }

    /// <summary>Reads the current scene of <paramref name="host"/> (a showcase scene) into raylib's own objects.</summary>
    public RawPicture(EngineHost host, string fontPath)
    {
        var registry = host.GetSystem<RenderRegistry>() ?? throw new InvalidOperationException("no render registry");
        var camera = Camera.main ?? throw new InvalidOperationException("the scene has no camera");
        // A scene with more than this would give a different picture from the engine's, and timing
        // the two against each other would mean nothing.
        if (registry.transparentRenderers.Count > 0 || registry.particleEmitters.Count > 0 || registry.cameras.Count != 1)
            throw new InvalidOperationException("the raw picture draws one camera's opaque meshes and blob shadows only");
        // System.Numerics keeps translation in the last row, while raylib expects it in the last
        // column, so matrices are transposed on their way out.
        _projection = Matrix4x4.Transpose(camera.projectionMatrix);
        _view = Matrix4x4.Transpose(camera.viewMatrix);
        var bg = camera.backgroundColor;
        _clear = new RColor(bg.R8, bg.G8, bg.B8, (byte)255);

        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.Fragment);
        _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib_cs.Raylib.GetShaderLocation(_shader, "mvp");
        // An attribute location instead of a uniform one, because the model matrix arrives per
        // instance.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib_cs.Raylib.GetShaderLocation(_shader, "colDiffuse");
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;

        var batches = registry.opaqueBatches;
        _opaque = new Batch[batches.Count];
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            var n = b.count;
            var batch = new Batch
            {
                Parts = Upload(b.mesh),
                Color = ToRaylib(b.material.color),
                Start = new Matrix4x4[n],
                Speed = new float[n],
                Angle = new float[n],
                Frame = new Matrix4x4[n],
            };
            var renderers = b.renderers;
            for (var k = 0; k < n; k++)
            {
                var r = renderers[k];
                batch.Start[k] = r.localToWorldMatrix;
                // Filled here so that a batch with no spinner is ready for good; Frame skips such
                // batches.
                batch.Frame[k] = Matrix4x4.Transpose(batch.Start[k]);
                var spinner = r.GetComponent<Showcase.Spinner>();
                batch.Speed[k] = spinner != null ? spinner.speed * Mathf.Deg2Rad : 0f;
                // One spinner is enough to have the whole batch recomputed each frame; its still
                // shapes have speed 0 and keep their pose.
                batch.Turns |= spinner != null;
            }
            _opaque[i] = batch;
        }

        // Blob shadows stay under their shapes (they turn in place), so their matrices are made once.
        var casters = registry.shadowCasters;
        if (casters.Count > 0)
        {
            var frame = new List<Matrix4x4>(casters.Count);
            // Inactive casters are left out, so the result can be shorter than the caster list,
            // even empty, in which case Draw returns at once.
            for (var i = 0; i < casters.Count; i++)
                if (casters[i].isActiveAndEnabled) frame.Add(Matrix4x4.Transpose(registry.GetBlobShadowMatrix(casters[i])));
            _shadows = new Batch
            {
                Parts = Upload(RenderRegistry.shadowBlobMesh),
                Color = ToRaylib(RenderRegistry.shadowBlobMaterial.color),
                Frame = [.. frame],
            };
        }

        // Takes the commands the list holds at this moment, so engine frames must have run before
        // the constructor.
        var list = (host.GetSystem<UIRenderSystem>() ?? throw new InvalidOperationException("no UI")).drawList;
        var texts = new List<string>();
        var textures = new Dictionary<int, int>();
        var calls = new List<UiCall>();
        // List order is kept because later calls paint over earlier ones. A continue inside the
        // switch drops the command altogether.
        foreach (ref readonly var c in list.commands)
        {
            var call = new UiCall { Rotation = c.rotation, PivotX = c.pivotX, PivotY = c.pivotY };
            switch (c.type)
            {
                case UIDrawCommandType.PushClip:
                    call.Kind = CallKind.PushClip;
                    // The scissor takes whole pixels: the origin rounds down and the size rounds
                    // up, so x 10.6 and width 20.2 become 10 and 21.
                    call.Rect = new Rectangle(MathF.Floor(c.x), MathF.Floor(c.y), MathF.Ceiling(c.width), MathF.Ceiling(c.height));
                    break;
                case UIDrawCommandType.PopClip:
                    // Raylib has a single scissor and no stack, so returning to an outer clip
                    // means setting that rectangle again. Only a pop with no clip left turns the
                    // scissor off.
                    call.Kind = c.clipActive ? CallKind.PushClip : CallKind.EndClip;
                    call.Rect = new Rectangle(MathF.Floor(c.x), MathF.Floor(c.y), MathF.Ceiling(c.width), MathF.Ceiling(c.height));
                    break;
                case UIDrawCommandType.Rect:
                    if (c.width <= 0f || c.height <= 0f) continue;
                    RectCall(in c, ref call);
                    break;
                case UIDrawCommandType.Sprite:
                    if (c.texture == null || c.width <= 0f || c.height <= 0f) continue;
                    call.Kind = CallKind.Sprite;
                    // Several sprites may use one texture; the first uploads it and the rest reuse
                    // its index.
                    if (!textures.TryGetValue(c.texture.id, out call.Texture))
                    {
                        call.Texture = textures[c.texture.id] = _textures.Count;
                        _textures.Add(UploadTexture(c.texture));
                    }
                    // An empty source rectangle stands for the whole texture.
                    call.Source = c.source.width > 0 && c.source.height > 0
                        ? new Rectangle(c.source.x, c.source.y, c.source.width, c.source.height)
                        : new Rectangle(0, 0, c.texture.width, c.texture.height);
                    call.Rect = new Rectangle(c.x, c.y, c.width, c.height);
                    call.Color = ToRaylib(c.color);
                    break;
                case UIDrawCommandType.Text:
                    var span = c.TextSpan;
                    if (span.IsEmpty || c.fontSize <= 0.5f) continue;
                    var text = span.ToString();
                    texts.Add(text);
                    call.Kind = CallKind.Text;
                    // Encoding once here spares each frame the conversion and its allocation.
                    call.Utf8 = Encoding.UTF8.GetBytes(text + "\0");
                    call.Size = c.fontSize;
                    // Centres the line vertically: size 24 in a height of 40 starts 8 lower. Text
                    // taller than its box starts at the top edge.
                    call.Position = new Vector2(c.x, c.y + MathF.Max(0f, (c.height - c.fontSize) * 0.5f));
                    call.Color = ToRaylib(c.color);
                    call.Outline = c.outlineWidth > 0f && c.outlineColor.a > 0f;
                    call.OutlineWidth = c.outlineWidth;
                    call.OutlineColor = ToRaylib(c.outlineColor);
                    // Distance in pixels to the second copy that thickens the text: size 56 gives
                    // 2, size 14 gives the minimum of 1.
                    call.Bold = c.bold ? MathF.Max(1f, c.fontSize / 28f) : 0f;
                    break;
                default:
                    continue;
            }
            calls.Add(call);
        }
        _ui = [.. calls];
        _fonts = LoadFonts(fontPath, texts);
        // The atlases need the glyphs of all texts, so fonts can be picked only after the whole
        // list is read.
        for (var i = 0; i < _ui.Length; i++)
            if (_ui[i].Kind == CallKind.Text) _ui[i].Font = PickFont(_ui[i].Size);
    }

    /// <summary>
    /// Picks sector, rounded or plain rectangle and works out its geometry. The caller has already
    /// dropped empty rectangles, so the shorter side is above zero.
    /// </summary>
    private static void RectCall(in UIDrawCommand c, ref UiCall call)
    {
        call.Rect = new Rectangle(c.x, c.y, c.width, c.height);
        call.Color = ToRaylib(c.color);
        call.Fill = c.color.a > 0f;
        call.Outline = c.outlineWidth > 0f && c.outlineColor.a > 0f;
        call.OutlineWidth = c.outlineWidth;
        call.OutlineColor = ToRaylib(c.outlineColor);
        if (c.radialFill)
        {
            call.Kind = CallKind.Radial;
            call.Centre = new Vector2(c.x + c.width * 0.5f, c.y + c.height * 0.5f);
            var radius = MathF.Sqrt(c.width * c.width + c.height * c.height) * 0.5f;
            // Keeps the sector inside the rectangle: 100 by 60 has a half diagonal of 58.3, cut to
            // 30.
            call.Radius = MathF.Min(radius, MathF.Min(c.width, c.height) * 0.5f);
            // Degrees with y pointing down: 90 is the bottom, 0 the right, -90 the top and 180 the
            // left, and growing angles run clockwise.
            var start = c.fillOrigin switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
            var sweep = 360f * Mathf.Clamp01(c.fillAmount) * (c.fillClockwise ? 1f : -1f);
            // Puts the smaller angle first whichever way the fill runs: a quarter
            // counter-clockwise from the top spans -180 to -90.
            call.From = MathF.Min(start, start + sweep);
            call.To = MathF.Max(start, start + sweep);
            return;
        }
        var minSide = MathF.Min(c.width, c.height);
        if (c.cornerRadius > 0.5f && minSide > 1f)
        {
            call.Kind = CallKind.Rounded;
            // Raylib wants roundness as a share of half the shorter side: radius 12 in 100 by 48
            // gives 0.5. The cap of 1 is a full half circle.
            call.Roundness = MathF.Min(1f, 2f * c.cornerRadius / minSide);
            call.Segments = Math.Clamp((int)(c.cornerRadius / 3f), 4, 16);
            var w = c.outlineWidth;
            // The outline's rectangle is inset by half the stroke. With width 4, 100 by 48 becomes
            // 96 by 44, and radius 12 becomes 10, so the roundness is 20 / 44, about 0.45. The
            // lower bound of 1 below avoids dividing by zero when the stroke fills the rectangle.
            call.Inner = new Rectangle(c.x + w * 0.5f, c.y + w * 0.5f, c.width - w, c.height - w);
            call.InnerRoundness = MathF.Min(1f, 2f * MathF.Max(0f, c.cornerRadius - w * 0.5f) / MathF.Max(1f, MathF.Min(call.Inner.Width, call.Inner.Height)));
        }
        else call.Kind = CallKind.Rect;
    }

    /// <summary>One frame; the shapes turn by <paramref name="dt"/> seconds of their speed (0 draws them where the engine last left them).</summary>
    public void Frame(float dt)
    {
        for (var i = 0; i < _opaque.Length; i++)
        {
            var b = _opaque[i];
            if (!b.Turns) continue;
            var start = b.Start;
            var angle = b.Angle;
            var speed = b.Speed;
            var frame = b.Frame;
            for (var k = 0; k < frame.Length; k++)
            {
                // Only the angle accumulates; the matrix is rebuilt from Start each time, so
                // rounding errors do not build up in it.
                angle[k] += speed[k] * dt;
                // With row vectors the left matrix applies first, so the shape turns about its own
                // Y axis before Start places it.
                frame[k] = Matrix4x4.Transpose(Matrix4x4.CreateRotationY(angle[k]) * start[k]);
            }
        }

        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(_clear);
        DrawWorld();
        DrawUI();
        // Pushes out the draws still queued, so that a read-back before EndFrame sees the finished
        // UI.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Ends the frame begun by <see cref="Frame"/> (swap and input poll), after an optional read-back.</summary>
    public static void EndFrame() => Raylib_cs.Raylib.EndDrawing();

    private void DrawWorld()
    {
        DrawCalls = 0;
        // Anything still queued must go out under the old matrices before they are replaced.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the 2D projection, which the pop below brings back for the UI.
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(_view);
        Rlgl.EnableDepthTest();
        // Both faces are drawn, so the winding of the engine's triangles does not matter.
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < _opaque.Length; i++) Draw(_opaque[i]);
        // Shadows come after the opaque shapes and are tested against their depth, but write none,
        // so overlapping blobs do not cut into each other.
        Rlgl.DisableDepthMask();
        if (_shadows != null) Draw(_shadows);
        // Must be on again before the next frame, since clearing the depth buffer obeys this mask.
        Rlgl.EnableDepthMask();
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Issues one instanced call per mesh part. The matrices stay pinned during the calls because
    /// raylib reads them through a raw pointer.
    /// </summary>
    private void Draw(Batch b)
    {
        if (b.Frame.Length == 0) return;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = b.Color;
        fixed (Matrix4x4* m = b.Frame)
        {
            foreach (var part in b.Parts)
            {
                Raylib_cs.Raylib.DrawMeshInstanced(part, _material, m, b.Frame.Length);
                DrawCalls++;
            }
        }
    }

    private void DrawUI()
    {
        var ui = _ui;
        for (var i = 0; i < ui.Length; i++)
        {
            ref readonly var c = ref ui[i];
            var rotated = c.Rotation != 0f;
            if (rotated)
            {
                // Rotates about the pivot. The transforms act on a point in reverse order: pivot
                // to origin, turn, then back.
                Rlgl.PushMatrix();
                Rlgl.Translatef(c.PivotX, c.PivotY, 0f);
                Rlgl.Rotatef(c.Rotation, 0f, 0f, 1f);
                Rlgl.Translatef(-c.PivotX, -c.PivotY, 0f);
            }
            switch (c.Kind)
            {
                case CallKind.PushClip:
                    Raylib_cs.Raylib.BeginScissorMode((int)c.Rect.X, (int)c.Rect.Y, (int)c.Rect.Width, (int)c.Rect.Height);
                    break;
                case CallKind.EndClip:
                    Raylib_cs.Raylib.EndScissorMode();
                    break;
                case CallKind.Rect:
                    if (c.Fill) Raylib_cs.Raylib.DrawRectangleRec(c.Rect, c.Color);
                    if (c.Outline) Raylib_cs.Raylib.DrawRectangleLinesEx(c.Rect, c.OutlineWidth, c.OutlineColor);
                    break;
                case CallKind.Rounded:
                    if (c.Fill) Raylib_cs.Raylib.DrawRectangleRounded(c.Rect, c.Roundness, c.Segments, c.Color);
                    if (c.Outline) Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(c.Inner, c.InnerRoundness, c.Segments, c.OutlineWidth, c.OutlineColor);
                    break;
                case CallKind.Radial:
                    Raylib_cs.Raylib.DrawCircleSector(c.Centre, c.Radius, c.From, c.To, 48, c.Color);
                    break;
                case CallKind.Sprite:
                    Raylib_cs.Raylib.DrawTexturePro(_textures[c.Texture], c.Source, c.Rect, Vector2.Zero, 0f, c.Color);
                    break;
                case CallKind.Text:
                    DrawText(in c);
                    break;
            }
            if (rotated) Rlgl.PopMatrix();
        }
        // Closes a clip still open at the end of the list, which would otherwise limit the next
        // frame's clear.
        Raylib_cs.Raylib.EndScissorMode();
    }

    /// <summary>
    /// Builds outline and bold from shifted copies. The outline goes first so that the text covers
    /// its middle.
    /// </summary>
    private void DrawText(in UiCall c)
    {
        var font = _fonts[c.Font];
        fixed (byte* p = c.Utf8)
        {
            var s = (sbyte*)p;
            if (c.Outline)
            {
                for (var k = 0; k < 8; k++)
                {
                    // Eight directions 45 degrees apart: k = 1 with width 2 shifts by about (1.41,
                    // 1.41).
                    var a = k * MathF.PI / 4f;
                    Raylib_cs.Raylib.DrawTextEx(font, s, c.Position + new Vector2(MathF.Cos(a) * c.OutlineWidth, MathF.Sin(a) * c.OutlineWidth), c.Size, 0f, c.OutlineColor);
                }
            }
            Raylib_cs.Raylib.DrawTextEx(font, s, c.Position, c.Size, 0f, c.Color);
            if (c.Bold > 0f) Raylib_cs.Raylib.DrawTextEx(font, s, c.Position + new Vector2(c.Bold, 0f), c.Size, 0f, c.Color);
        }
    }

    // The same two atlas sizes as the game's fonts, with the glyphs of these texts.
    private static readonly int[] AtlasSizes = [36, 72];

    /// <summary>
    /// Loads one font per atlas size, in the rising order PickFont relies on. Printable ASCII is
    /// included whatever the texts hold.
    /// </summary>
    private static Font[] LoadFonts(string path, List<string> texts)
    {
        var codepoints = new HashSet<int>();
        for (var c = 32; c < 127; c++) codepoints.Add(c);
        // Runes join surrogate pairs, so a character outside the basic plane counts as one code
        // point.
        foreach (var t in texts)
            foreach (var rune in t.EnumerateRunes())
                codepoints.Add(rune.Value);
        var cps = codepoints.ToArray();
        var fonts = new Font[AtlasSizes.Length];
        for (var i = 0; i < fonts.Length; i++)
        {
            fonts[i] = Raylib_cs.Raylib.LoadFontEx(path, AtlasSizes[i], cps, cps.Length);
            Raylib_cs.Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
        }
        return fonts;
    }

    /// <summary>
    /// Takes the first atlas of at least 90% of the wanted size, allowing slight enlargement: 38
    /// uses 36, 50 uses 72, and 100 falls back to the last, 72.
    /// </summary>
    private int PickFont(float size)
    {
        for (var i = 0; i < _fonts.Length; i++)
            if (_fonts[i].BaseSize >= size * 0.9f) return i;
        return _fonts.Length - 1;
    }

    private static RColor ToRaylib(CocoaWorks.Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>
    /// Returns the cached parts if this mesh id was seen before; otherwise copies the mesh into
    /// raylib's memory and uploads it.
    /// </summary>
    private RMesh[] Upload(EMesh mesh)
    {
        if (_byMesh.TryGetValue(mesh.id, out var parts)) return parts;
        // Indices are narrowed to ushort below, and larger values would wrap silently.
        if (mesh.vertexCount > 65535) throw new InvalidOperationException("the raw picture uploads meshes of 16-bit indices only");
        var m = new RMesh(mesh.vertexCount, mesh.triangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var c = m.ColorsAs<RColor>();
        var idx = m.IndicesAs<ushort>();
        for (var j = 0; j < mesh.vertexCount; j++)
        {
            v[j] = mesh.positions[j];
            // Normals and colours may be shorter than the positions; the gaps become an upward
            // normal and white.
            n[j] = j < mesh.normals.Length ? mesh.normals[j] : Vector3.UnitY;
            c[j] = j < mesh.colors.Length ? ToRaylib(mesh.colors[j]) : RColor.White;
        }
        for (var j = 0; j < mesh.indices.Length; j++) idx[j] = (ushort)mesh.indices[j];
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        _meshes.Add(m);
        return _byMesh[mesh.id] = [m];
    }

    /// <summary>
    /// The image only borrows the pinned pixels, four bytes each, while raylib copies them to the
    /// GPU. It must not be passed to UnloadImage, which would free managed memory.
    /// </summary>
    private static RTexture UploadTexture(CocoaWorks.Engine.Texture2D t)
    {
        var image = new Image { Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        RTexture tex;
        fixed (byte* p = t.pixels)
        {
            image.Data = p;
            tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>
    /// Walks _meshes and not _byMesh: both hold the same handles, and unloading from each would
    /// free them twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in _meshes) Raylib_cs.Raylib.UnloadMesh(m);
        foreach (var t in _textures) Raylib_cs.Raylib.UnloadTexture(t);
        foreach (var f in _fonts) Raylib_cs.Raylib.UnloadFont(f);
        Raylib_cs.Raylib.UnloadShader(_shader);
    }
}
