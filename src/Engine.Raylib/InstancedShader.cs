/*
 * Loads the program that draws instanced copies and sets the values shared by a whole pass.
 * MeshPass calls Begin once its copies are uploaded, lets MeshInstances draw while the program is
 * bound, then calls End. MeshInstances binds the textures and per-copy data itself.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Raylib_cs;
using Camera = Hivefront.Engine.Rendering.Camera;
using Color = Hivefront.Engine.Core.Color;

namespace Hivefront.Engine.Raylib;

/// <summary>The lit shader for instanced copies (<see cref="MeshInstances"/>): the scene's light and the camera's view, set once a pass.</summary>
internal sealed unsafe class InstancedShader : IDisposable
{
    readonly Shader _shader;
    readonly Texture2D _white;
    readonly int _locViewProjection, _locLightDir, _locLightColor, _locAmbient;

    public InstancedShader()
    {
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.LitFragment);
        // Wraps the default texture rlgl already owns, so Dispose has only the shader to unload.
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // The names must match the uniforms in the shader source; a missing one yields -1, which
        // OpenGL silently ignores.
        _locViewProjection = Raylib_cs.Raylib.GetShaderLocation(_shader, "viewProjection");
        _locLightDir = Raylib_cs.Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib_cs.Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib_cs.Raylib.GetShaderLocation(_shader, "ambient");
    }

    /// <summary>The plain white texture, for materials without one.</summary>
    public uint White => _white.Id;

    public void Begin(Camera camera)
    {
        // Must come first: uniforms go to whichever program is bound.
        Rlgl.EnableShader(_shader.Id);
        // rlgl takes column-vector matrices: the transpose of System.Numerics' row-vector ones.
        Rlgl.SetUniformMatrix(_locViewProjection, Matrix4x4.Transpose(camera.WorldToCameraMatrix * camera.ProjectionMatrix));
        Light? light = Light.Main;
        // Without a main light the direction stays a unit vector, while the light's colour becomes
        // black.
        Vector3 dir = light is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)) : light.Direction;
        Color lc = light is null ? Color.Black : light.Color * light.Intensity;
        Color amb = RenderSettings.AmbientLight;
        SetVec3(_locLightDir, dir);
        SetVec3(_locLightColor, new Vector3(lc.R, lc.G, lc.B));
        SetVec3(_locAmbient, new Vector3(amb.R, amb.G, amb.B));
    }

    /// <summary>
    /// v is a by-value parameter on the stack, so its address needs no pinning.
    /// </summary>
    static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    /// <summary>
    /// Also releases the buffer and texture that MeshInstances leaves bound after drawing.
    /// </summary>
    public void End()
    {
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(_shader);
}
