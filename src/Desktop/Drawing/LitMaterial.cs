/*
 * Loads the lit shader once, looks up its uniform locations and puts it in a default material for
 * a renderer to draw its meshes with. SetFrameUniforms copies the draw list's eye, ambient light,
 * fog and lights into that shader, so it has to run each frame before the meshes are drawn. The
 * constructor needs a live graphics context, because it compiles the shader.
 */
using System.Numerics;
using Raylib_cs;

namespace Velvetine.Desktop.Drawing;

/// <summary>The club look's shader in a material, and the frame's light, fog and eye handed to it.</summary>
internal sealed class LitMaterial : IDisposable
{
    private readonly Shader shader;
    private readonly int locAmbient, locViewPos, locFogColor, locFogDistance, locLightCount, locLightPos, locLightColor, locLightRange;
    /// <summary>
    /// Scratch arrays refilled each frame; a list with more than MaxLights lights would run past
    /// their end.
    /// </summary>
    private readonly Vector3[] lightPos = new Vector3[DrawList.MaxLights];
    private readonly Vector3[] lightColor = new Vector3[DrawList.MaxLights];
    private readonly float[] lightRange = new float[DrawList.MaxLights];

    public LitMaterial()
    {
        shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogDistance = Raylib.GetShaderLocation(shader, "fogDistance");
        locLightCount = Raylib.GetShaderLocation(shader, "lightCount");
        locLightPos = Raylib.GetShaderLocation(shader, "lightPos");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locLightRange = Raylib.GetShaderLocation(shader, "lightRange");
        // Material is a struct, so the shader is set on this local copy before the property stores
        // it.
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        Material = material;
    }

    public Material Material { get; }

    /// <summary>False when the lit shader failed to compile and Raylib fell back to its default one.</summary>
    public bool Lit => shader.Id != Rlgl.GetShaderIdDefault();

    public void SetFrameUniforms(DrawList list)
    {
        var camera = list.Camera;
        Raylib.SetShaderValue(shader, locAmbient, ToVector(list.Ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locViewPos, camera.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFogColor, ToVector(list.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFogDistance, list.FogDistance, ShaderUniformDataType.Float);
        var lights = list.Lights;
        for (int i = 0; i < lights.Length; i++)
        {
            lightPos[i] = lights[i].Position;
            lightColor[i] = ToVector(lights[i].Color);
            // A range of 5 is sent as 0.04.
            lightRange[i] = 1f / (lights[i].Range * lights[i].Range); // the shader wants 1/range²
        }

        // Sent even when zero: uniforms keep their values between frames, so skipping it would
        // leave the previous frame's lights on.
        Raylib.SetShaderValue(shader, locLightCount, lights.Length, ShaderUniformDataType.Int);
        if (lights.Length > 0)
        {
            Raylib.SetShaderValueV(shader, locLightPos, lightPos, ShaderUniformDataType.Vec3, lights.Length);
            Raylib.SetShaderValueV(shader, locLightColor, lightColor, ShaderUniformDataType.Vec3, lights.Length);
            Raylib.SetShaderValueV(shader, locLightRange, lightRange, ShaderUniformDataType.Float, lights.Length);
        }
    }

    /// <summary>
    /// Scales each byte to 0..1, so 51 becomes 0.2, and drops alpha.
    /// </summary>
    private static Vector3 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    // The material's shader is ours; unloading the material would also free the default maps.
    public void Dispose() => Raylib.UnloadShader(shader);
}
