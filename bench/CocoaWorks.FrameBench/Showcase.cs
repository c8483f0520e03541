/*
 * Fills a scene with spinning primitives on a ground plane, plus widgets, in the amounts the
 * caller asks for. Register only stores a builder under the scene name; the objects are made when
 * it runs. Shapes share four meshes and eight materials, so the mesh and colour pairs stay at 32
 * or fewer however many shapes there are.
 */
using System.Numerics;
using CocoaWorks.Engine;

namespace CocoaWorks.FrameBench;

/// <summary>
/// The engine's showcase: a small diorama of primitives under the game camera, plus widgets and
/// text in several scripts, for the frame bench (which asks for a given number of meshes and
/// widgets) and its screenshot.
/// </summary>
internal static class Showcase
{
    public const string SceneName = "Showcase";

    public static void Register(int meshes = 60, int widgets = 12) =>
        SceneManager.RegisterScene(SceneName, _ => Build(meshes, widgets));

    public static void Build(int meshCount, int widgetCount)
    {
        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 9f;
        cam.backgroundColor = Color.Hex("#4FC3F7");
        camGo.transform.rotation = VectorMath.Euler(50f, 45f, 0f);
        // Backs away from the origin along the view direction, which keeps the origin in the
        // centre of the picture.
        camGo.transform.position = -camGo.transform.forward * 40f;

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshRenderer>().mesh = MeshBuilder.Plane(30f, 30f, Color.Hex("#7CC45A"));

        var palette = new[] { "#E74C3C", "#F1C40F", "#27AE60", "#3498DB", "#8E44AD", "#E8DCC8", "#B23A30", "#607D8B" };
        var shapes = new[]
        {
            MeshBuilder.Box(new Vector3(0.8f, 0.8f, 0.8f), Color.white),
            MeshBuilder.Cylinder(0.4f, 1f, 16, Color.white),
            MeshBuilder.Sphere(0.45f, 16, 10, Color.white),
            MeshBuilder.Cone(0.45f, 1f, 16, Color.white),
        };
        var materials = new Material[palette.Length];
        for (var i = 0; i < palette.Length; i++) materials[i] = new Material(Color.Hex(palette[i]));

        // Smallest square grid that holds all shapes: 60 gives side 8 and spacing 1.4, while 1000
        // gives 32 and 26 / 32, about 0.81.
        var side = (int)MathF.Ceiling(MathF.Sqrt(meshCount));
        var spacing = MathF.Min(1.4f, 26f / MathF.Max(1, side));
        for (var i = 0; i < meshCount; i++)
        {
            var x = i % side;
            var z = i / side;
            var go = new GameObject("Shape" + i);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = shapes[i % shapes.Length];
            // Moves on only after all four meshes had this colour, so every pairing comes up.
            r.material = materials[(i / shapes.Length) % materials.Length];
            r.castsBlobShadow = i < 200;
            go.transform.position = new Vector3((x - side / 2f) * spacing, 0.5f, (z - side / 2f) * spacing);
            // Shrinks shapes along with the spacing.
            go.transform.localScale = new Vector3(spacing / 1.4f);
            // Degrees per second, from 20 to 80.
            go.AddComponent<Spinner>().speed = 20f + (i % 7) * 10f;
        }
        ShowcaseUI.Build(widgetCount);
    }

    /// <summary>Turns slowly so frames differ, as in a real scene.</summary>
    internal sealed class Spinner : MonoBehaviour
    {
        public float speed = 30f;
        protected override void Update() => transform.Rotate(new Vector3(0f, speed * Time.deltaTime, 0f));
    }
}
