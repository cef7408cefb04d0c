using System.Numerics;
using Silk.NET.OpenGL;

namespace Rondo.Engine.Graphics.Gl;

/// <summary>
/// Fills a program's uniforms for one draw: block, then material, then globals, then a zero default
/// ("_Color" defaults to white). Values are compared with what the program last received, so unchanged
/// uniforms cost no GL call.
/// </summary>
internal static unsafe class ShaderBinder
{
    private static readonly ShaderValue WhiteValue = ShaderValue.FromVector(Vector4.One);

    public static void Apply(GraphicsDevice device, Shader shader, Material material, MaterialPropertyBlock? block,
        Texture mainTexture, in Matrix4x4 viewProjection, in Matrix4x4 objectToWorld, int pass)
    {
        var gl = device.Gl;
        if (shader.ViewProjectionLocation >= 0 && (shader.ViewProjectionPass != pass || shader.LastViewProjection != viewProjection))
        {
            shader.ViewProjectionPass = pass;
            shader.LastViewProjection = viewProjection;
            UploadMatrix(gl, shader.ViewProjectionLocation, viewProjection);
        }
        if (shader.ObjectToWorldLocation >= 0 && (!shader.HasObjectToWorld || shader.LastObjectToWorld != objectToWorld))
        {
            shader.HasObjectToWorld = true;
            shader.LastObjectToWorld = objectToWorld;
            UploadMatrix(gl, shader.ObjectToWorldLocation, objectToWorld);
        }
        if (shader.MainTexLocation >= 0) device.BindTexture(0, mainTexture);

        var globals = ShaderGlobals.Values;
        foreach (var slot in shader.Uniforms)
        {
            if (!(block is not null && block.TryGet(slot.Id, out var value))
                && !material.TryGet(slot.Id, out value)
                && !globals.TryGet(slot.Id, out value))
                value = slot.Id == ShaderProperty.Color ? WhiteValue : default;

            if (slot.IsSampler)
            {
                device.BindTexture(slot.Unit, value.Texture ?? Texture2D.White);
                continue;
            }
            if (slot.HasLast && slot.Last.Equals(value)) continue;
            slot.Last = value;
            slot.HasLast = true;
            Upload(gl, slot, value);
        }
    }

    private static void Upload(GL gl, UniformSlot slot, in ShaderValue value)
    {
        var v = value.Vector;
        switch (slot.Type)
        {
            case UniformType.Float: gl.Uniform1(slot.Location, v.X); break;
            case UniformType.Int:
            case UniformType.Bool: gl.Uniform1(slot.Location, (int)MathF.Round(v.X)); break;
            case UniformType.FloatVec2: gl.Uniform2(slot.Location, v.X, v.Y); break;
            case UniformType.FloatVec3: gl.Uniform3(slot.Location, v.X, v.Y, v.Z); break;
            case UniformType.FloatVec4: gl.Uniform4(slot.Location, v.X, v.Y, v.Z, v.W); break;
            case UniformType.FloatMat4: UploadMatrix(gl, slot.Location, value.Matrix); break;
        }
    }

    private static void UploadMatrix(GL gl, int location, in Matrix4x4 m)
    {
        // System.Numerics stores rows; GL reads columns; our shaders multiply matrix · column vector, which
        // with this transposed view equals the row-vector product the engine uses on the CPU.
        fixed (Matrix4x4* p = &m)
            gl.UniformMatrix4(location, 1, false, (float*)p);
    }
}
