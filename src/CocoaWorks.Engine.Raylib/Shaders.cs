namespace CocoaWorks.Engine.Raylib;

/// <summary>
/// GLSL 330 for the 3D pass. Meshes carry their face shading in vertex colours, so the shader only
/// multiplies by the material tint and adds a little fog-free depth cue. Every mesh is drawn
/// instanced (one draw call per mesh and material), so one shader serves all.
/// </summary>
public static class Shaders
{
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = fragColor * colDiffuse;
            if (c.a < 0.01) discard;
            finalColor = c;
        }
        """;
}
