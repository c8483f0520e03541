/*
 * Measures frame times with frame pacing turned off and prints them to the console. Run builds
 * synthetic scenes of three sizes and times each in three ways: whole engine frames, the renderer
 * alone, and RawLoop, which draws a comparable picture directly through raylib. RunScene times
 * whatever scene is already loaded, after a longer warm-up. Both reduce their samples with Stats
 * and count the managed bytes allocated over the engine frames. They need an open window and at
 * least one frame to measure.
 */
using System.Diagnostics;
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Raylib;
using Raylib_cs;

namespace CocoaWorks;

/// <summary>
/// Frame-time harness. For 200, 1,000 and 5,000 meshes with 300 widgets it runs N frames of the
/// showcase through the engine, then N frames of a raw raylib loop drawing the same primitives
/// and rectangles with no engine, and prints median and 99th-percentile frame times, their
/// ratio, and managed bytes allocated per engine frame once warm.
/// </summary>
internal static class FrameBench
{
    public static int Run(EngineHost host, RaylibWindow window, int frames)
    {
        // Both the engine's and raylib's frame limits must be off, or the samples would include
        // time spent waiting for the next frame slot.
        Application.targetFrameRate = 0;
        Raylib_cs.Raylib.SetTargetFPS(0);
        Console.WriteLine($"frames per case: {frames}, window {Screen.width}x{Screen.height}");
        Console.WriteLine("meshes  engine median/p99 ms  draw-only median/p99 ms  overhead  raw-raylib median/p99 ms  alloc B/frame  draw calls");
        foreach (var meshes in new[] { 200, 1000, 5000 })
        {
            var name = $"Bench{meshes}";
            // The size is part of the scene name, so the three cases register separate scenes, and
            // the lambda captures its own iteration's mesh count.
            SceneManager.RegisterScene(name, _ => Showcase.Build(meshes, 300));
            host.LoadSceneNow(name);
            for (var i = 0; i < 30; i++) window.RunFrame(host); // warm up: uploads, glyphs, JIT
            var engine = new double[frames];
            var sw = new Stopwatch();
            // Read after the sample array and stopwatch exist, so they are not counted as frame
            // allocations. The counter covers this thread only; work the engine did on another
            // thread would not show up.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                sw.Restart();
                window.RunFrame(host);
                engine[i] = sw.Elapsed.TotalMilliseconds;
            }
            // The allocation and draw-call figures are taken before the draw-only pass, so they
            // describe complete engine frames. The cast to double keeps fractions of a byte per
            // frame.
            var alloc = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            var calls = window.Renderer.LastDrawCalls;
            // The same draw work with no engine frame around it: no updates, layout or systems.
            var drawOnly = new double[frames];
            for (var i = 0; i < frames; i++)
            {
                sw.Restart();
                window.Renderer.Render(host);
                drawOnly[i] = sw.Elapsed.TotalMilliseconds;
            }
            // Runs last and does its own warm-up, as its shader and meshes are separate from the
            // engine's.
            var raw = RawLoop(meshes, 300, frames);
            var (em, ep) = Stats(engine);
            var (dm, dp) = Stats(drawOnly);
            var (rm, rp) = Stats(raw);
            // The overhead column divides the engine median by the draw-only median, not by the
            // raw raylib one: 6 ms against 4 ms prints 1.50. The 1e-6 floor prevents a division by
            // zero.
            Console.WriteLine($"{meshes,6}  {Runners.Ms(em),8} / {Runners.Ms(ep),-8}  {Runners.Ms(dm),8} / {Runners.Ms(dp),-8}       {em / Math.Max(dm, 1e-6),5:0.00}     {Runners.Ms(rm),8} / {Runners.Ms(rp),-8}      {alloc,8:0}   {calls,6}");
        }
        return 0;
    }

    /// <summary>Game seconds the scene runs before it is measured.</summary>
    public const double WarmUpGameSeconds = 90;

    /// <summary>Frame times of the loaded scene (for example map 0 at given levels), paced off.</summary>
    public static int RunScene(EngineHost host, RaylibWindow window, int frames)
    {
        Application.targetFrameRate = 0;
        Raylib_cs.Raylib.SetTargetFPS(0);
        // Warm up: uploads, glyphs, JIT, every actor out and every kind of trip and sale done once.
        // That takes game time, not frames: 900 frames of a slow software renderer are only ~45 s.
        var warmFrames = 0;
        // Runs at least 900 frames, then goes on until the game clock reaches 90 s, but stops at
        // 20,000 frames. With steps of 0.05 s, 900 frames give 45 s, so about 1,800 are needed;
        // with steps of 1 ms the cap ends it at about 20 s.
        while (warmFrames < 900 || (Time.timeAsDouble < WarmUpGameSeconds && warmFrames < 20_000))
        {
            window.RunFrame(host);
            warmFrames++;
        }
        var times = new double[frames];
        var sw = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            window.RunFrame(host);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        var alloc = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        var (median, p99) = Stats(times);
        Console.WriteLine($"scene {SceneManager.GetActiveScene().name}, {frames} frames after {warmFrames} warm-up frames ({WarmUpGameSeconds:0} game s), window {Screen.width}x{Screen.height}: " +
                          $"median {Runners.Ms(median)} ms, p99 {Runners.Ms(p99)} ms, {alloc:0} B allocated per frame, {window.Renderer.LastDrawCalls} draw calls");
        return 0;
    }

    /// <summary>
    /// Sorts the caller's array in place, so the frame order is lost afterwards. With 150 samples
    /// the median is index 75, the upper of the two middle ones, and the 99th percentile is index
    /// 148 (148.5 rounded up, less one), the second slowest. An empty array would throw.
    /// </summary>
    private static (double Median, double P99) Stats(double[] t)
    {
        Array.Sort(t);
        return (t[t.Length / 2], t[Math.Min(t.Length - 1, (int)Math.Ceiling(t.Length * 0.99) - 1)]);
    }

    /// <summary>The same picture with raylib alone: shapes drawn instanced per kind, rounded rectangles and a few lines of text.</summary>
    private static unsafe double[] RawLoop(int meshCount, int widgets, int frames)
    {
        var shapes = new[]
        {
            MeshBuilder.Box(new Vector3(0.8f), CocoaWorks.Engine.Color.white),
            MeshBuilder.Cylinder(0.4f, 1f, 16, CocoaWorks.Engine.Color.white),
            MeshBuilder.Sphere(0.45f, 16, 10, CocoaWorks.Engine.Color.white),
            MeshBuilder.Cone(0.45f, 1f, 16, CocoaWorks.Engine.Color.white),
        };
        // Uploads to the GPU, so the window must be open. The using disposes the meshes when the
        // method returns, after the last draw.
        using var cache = new RawMeshes(shapes);
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.Fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib_cs.Raylib.GetShaderLocation(shader, "mvp");
        // The model matrix slot gets an attribute location, not a uniform one, because with
        // instancing the transform differs per instance and comes from a vertex buffer.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib_cs.Raylib.GetShaderLocation(shader, "colDiffuse");
        var material = Raylib_cs.Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var cam = new Camera3D(new Vector3(28, 31, 28), Vector3.Zero, Vector3.UnitY, 18f, CameraProjection.Orthographic);
        // Lays the meshes out in a square grid that shrinks to fit about 26 units: 200 meshes give
        // side 15 and the full 1.4 spacing, 1,000 give side 32 and spacing 0.8125. The meshes are
        // scaled by the same ratio below, so they keep their relative gaps.
        var side = (int)MathF.Ceiling(MathF.Sqrt(meshCount));
        var spacing = MathF.Min(1.4f, 26f / MathF.Max(1, side));
        var perKind = new Matrix4x4[shapes.Length][];
        // The extra slot takes the remainder when the count does not divide evenly by the number
        // of shapes.
        for (var k = 0; k < shapes.Length; k++) perKind[k] = new Matrix4x4[meshCount / shapes.Length + 1];
        var counts = new int[shapes.Length];
        var times = new double[frames];
        var sw = new Stopwatch();
        var angle = 0f;
        // Frames -30 to -1 are warm-up: they do the full work, but their times are not stored.
        for (var f = -30; f < frames; f++)
        {
            // Timing starts before the matrices are built and ends after EndDrawing, so a sample
            // includes the transform work and the presenting of the frame.
            sw.Restart();
            angle += 0.01f;
            // Only the counts are reset. The matrix arrays are reused, and stale entries beyond a
            // count are not drawn.
            Array.Clear(counts);
            for (var i = 0; i < meshCount; i++)
            {
                var k = i % shapes.Length;
                var m = Matrix4x4.CreateScale(spacing / 1.4f) * Matrix4x4.CreateRotationY(angle + i) *
                        Matrix4x4.CreateTranslation(((i % side) - side / 2f) * spacing, 0.5f, ((i / side) - side / 2f) * spacing);
                // System.Numerics keeps the translation in the last row, while raylib's matrix
                // layout wants it in the last column, hence the transpose. Without it the meshes
                // would not land on their grid places.
                perKind[k][counts[k]++] = Matrix4x4.Transpose(m);
            }
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(79, 195, 247, 255));
            Raylib_cs.Raylib.BeginMode3D(cam);
            Rlgl.DisableBackfaceCulling();
            // One instanced call per shape draws all its copies. The array is pinned because
            // native code reads it through the pointer during the call.
            for (var k = 0; k < shapes.Length; k++)
                fixed (Matrix4x4* p = perKind[k])
                    Raylib_cs.Raylib.DrawMeshInstanced(cache.Get(k), material, p, counts[k]);
            Rlgl.EnableBackfaceCulling();
            Raylib_cs.Raylib.EndMode3D();
            // Places 25 widgets to a row, so 300 fill 12 rows and the last one ends at y = 280,
            // just above the text that starts at 300.
            for (var w = 0; w < widgets; w++)
                Raylib_cs.Raylib.DrawRectangleRounded(new Rectangle(20 + (w % 25) * 20, 20 + (w / 25) * 22, 18, 18), 0.5f, 4, new Raylib_cs.Color(255, 200, 61, 220));
            for (var l = 0; l < 6; l++) Raylib_cs.Raylib.DrawText("Cocoa beans to chocolate", 40, 300 + l * 30, 20, Raylib_cs.Color.DarkBrown);
            Raylib_cs.Raylib.EndDrawing();
            if (f >= 0) times[f] = sw.Elapsed.TotalMilliseconds;
        }
        Raylib_cs.Raylib.UnloadShader(shader);
        return times;
    }

    /// <summary>Raw uploads of the showcase shapes (the bench's own copy, outside the engine's caches).</summary>
    private sealed unsafe class RawMeshes : IDisposable
    {
        private readonly Raylib_cs.Mesh[] _meshes;

        /// <summary>
        /// Copies vertex data into unmanaged buffers that raylib owns, in the order of the shapes
        /// array, so Get(k) matches perKind[k] in RawLoop.
        /// </summary>
        public RawMeshes(CocoaWorks.Engine.Mesh[] shapes)
        {
            _meshes = new Raylib_cs.Mesh[shapes.Length];
            for (var i = 0; i < shapes.Length; i++)
            {
                var s = shapes[i];
                var m = new Raylib_cs.Mesh(s.vertexCount, s.triangleCount);
                m.AllocVertices();
                m.AllocNormals();
                m.AllocColors();
                m.AllocIndices();
                var v = m.VerticesAs<Vector3>();
                var n = m.NormalsAs<Vector3>();
                var c = m.ColorsAs<Raylib_cs.Color>();
                var idx = m.IndicesAs<ushort>();
                for (var j = 0; j < s.vertexCount; j++)
                {
                    v[j] = s.positions[j];
                    n[j] = s.normals[j];
                    var col = s.colors[j];
                    c[j] = new Raylib_cs.Color(col.R8, col.G8, col.B8, col.A8);
                }
                // Raylib indices are 16 bits wide, so a shape must stay within 65,536 vertices; a
                // larger index would wrap without an error.
                for (var j = 0; j < s.indices.Length; j++) idx[j] = (ushort)s.indices[j];
                // The upload writes the GPU handles into m, so the struct must be stored after
                // this call; a copy made earlier would lack them.
                Raylib_cs.Raylib.UploadMesh(ref m, false);
                _meshes[i] = m;
            }
        }

        /// <summary>
        /// Returns a copy of the struct that shares the same buffers. This class still owns them,
        /// so the caller must not unload it or use it after Dispose.
        /// </summary>
        public Raylib_cs.Mesh Get(int i) => _meshes[i];

        /// <summary>
        /// Frees both the GPU and the unmanaged buffers, so it must run once, while the window is
        /// still open.
        /// </summary>
        public void Dispose()
        {
            foreach (var m in _meshes) Raylib_cs.Raylib.UnloadMesh(m);
        }
    }
}
