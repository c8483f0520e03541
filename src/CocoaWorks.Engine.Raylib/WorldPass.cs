/*
 * Renders the 3D world for one camera through raylib's instanced mesh drawing. Draw installs the
 * camera's matrices, then fills _matrices for each batch, for the shadows and for each transparent
 * renderer, and passes each set to DrawInstanced. That method gets the GPU meshes from MeshCache
 * and tints one shared material. The shader is built on the first Draw, which needs an open
 * window, and the GL state is put back at the end so that 2D drawing can follow.
 */
using System.Numerics;
using Raylib_cs;
using ECamera = CocoaWorks.Engine.Camera;
using EMaterial = CocoaWorks.Engine.Material;
using RColor = Raylib_cs.Color;

namespace CocoaWorks.Engine.Raylib;

/// <summary>
/// The 3D pass: every opaque (mesh, material) batch in one instanced draw call, then the shadow
/// blobs, then transparent renderers back to front. Uses the engine camera's own matrices so that
/// what is drawn and what ray casts pick always agree.
/// </summary>
internal sealed unsafe class WorldPass : IDisposable
{
    private readonly MeshCache _meshes = new();
    private Shader _shader;
    private Raylib_cs.Material _material;
    private Matrix4x4[] _matrices = new Matrix4x4[256];
    private bool _ready;

    public int DrawCalls { get; private set; }
    public int Instances { get; private set; }

    private void EnsureReady()
    {
        if (_ready) return;
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.Fragment);
        _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib_cs.Raylib.GetShaderLocation(_shader, "mvp");
        // DrawMeshInstanced feeds the per-instance matrices to the attribute found in the
        // MatrixModel slot, so this slot holds an attribute location where the other two hold
        // uniforms.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib_cs.Raylib.GetShaderLocation(_shader, "colDiffuse");
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _ready = true;
    }

    public void Draw(RenderRegistry registry, ECamera camera)
    {
        EnsureReady();
        DrawCalls = 0;
        Instances = 0;
        // Flushes queued 2D shapes before the matrices change; otherwise they would be drawn with
        // this camera's view.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.projectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.viewMatrix));
        Rlgl.EnableDepthTest();
        // The engine's +Z-forward world is mirrored through a GL view, which flips the winding:
        // draw both sides (closed meshes hide their backs behind the depth test anyway).
        Rlgl.DisableBackfaceCulling();

        var batches = registry.opaqueBatches;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            var n = b.count;
            if (n == 0) continue;
            EnsureCapacity(n);
            // The return value, not n, decides how many instances are drawn.
            var written = b.GetMatrices(_matrices.AsSpan(0, n));
            DrawInstanced(b.mesh, b.material, written);
        }

        // From here on depth is tested but not written: opaque meshes still hide shadows and
        // transparent meshes, but these do not block one another.
        Rlgl.DisableDepthMask();
        var casters = registry.shadowCasters;
        if (casters.Count > 0)
        {
            EnsureCapacity(casters.Count);
            var k = 0;
            // Inactive casters are skipped and the rest packed from index 0, so k can be less than
            // the list's count.
            for (var i = 0; i < casters.Count; i++)
                if (casters[i].isActiveAndEnabled) _matrices[k++] = registry.GetBlobShadowMatrix(casters[i]);
            DrawInstanced(RenderRegistry.shadowBlobMesh, RenderRegistry.shadowBlobMaterial, k);
        }
        // The order depends on the camera, so it is worked out again for each one.
        registry.SortTransparent(camera);
        var transparent = registry.transparentRenderers;
        for (var i = 0; i < transparent.Count; i++)
        {
            var r = transparent[i];
            if (r.mesh == null) continue;
            _matrices[0] = r.localToWorldMatrix;
            DrawInstanced(r.mesh, r.material, 1);
        }
        Rlgl.EnableDepthMask();

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Brings back the projection saved before the camera's was set, which the particles and UI
        // drawn next rely on.
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    private void EnsureCapacity(int n)
    {
        // At least doubles, so slowly growing counts rarely reallocate: from 256, a need of 300
        // gives 512 and a need of 600 gives 600.
        if (_matrices.Length < n) Array.Resize(ref _matrices, Math.Max(n, _matrices.Length * 2));
    }

    private void DrawInstanced(CocoaWorks.Engine.Mesh mesh, EMaterial material, int count)
    {
        if (count <= 0) return;
        // Transposes in place into the layout raylib expects, so callers must refill the first
        // count entries before each call; a second call on the same data would undo it.
        for (var i = 0; i < count; i++) _matrices[i] = Matrix4x4.Transpose(_matrices[i]);
        var c = material.color;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor(c.R8, c.G8, c.B8, c.A8);
        var parts = _meshes.Get(mesh);
        fixed (Matrix4x4* m = _matrices)
        {
            foreach (var part in parts)
            {
                Raylib_cs.Raylib.DrawMeshInstanced(part, _material, m, count);
                DrawCalls++;
            }
        }
        Instances += count;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        // Without a Draw the shader was never loaded, so there is nothing to unload.
        if (_ready) Raylib_cs.Raylib.UnloadShader(_shader);
    }
}
