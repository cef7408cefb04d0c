/*
 * Turns shader source into a linked GL program and finds where its uniforms live. Build compiles
 * the two stages, fixes the attribute locations and links, and any failure surfaces as an
 * exception carrying the driver's log, with the GL objects made so far deleted. ReadUniforms then
 * takes a linked program, separates the engine's own uniforms from the rest and assigns texture
 * units to samplers.
 */
using Silk.NET.OpenGL;

namespace Rondo.Engine.Graphics.Gl;

/// <summary>Where the engine's own uniforms sit in a linked program, and every other uniform as a slot.</summary>
internal readonly record struct ProgramUniforms(UniformSlot[] Slots, int ViewProjection, int ObjectToWorld, int MainTex);

/// <summary>The GL side of a <see cref="Shader"/>: compiling, linking and reading its uniforms.</summary>
internal static class GlProgram
{
    /// <summary>Compiles both stages and links them with the <see cref="Vertex"/> attribute locations; throws <see cref="ShaderCompileException"/>.</summary>
    public static uint Build(GraphicsDevice device, string name, string vertexSource, string fragmentSource)
    {
        var gl = device.Gl;
        var vs = CompileStage(gl, name, ShaderType.VertexShader, vertexSource, "vertex");
        uint fs;
        try
        {
            fs = CompileStage(gl, name, ShaderType.FragmentShader, fragmentSource, "fragment");
        }
        catch
        {
            // The vertex stage already compiled, so it has to be released here before the fragment
            // error travels on.
            gl.DeleteShader(vs);
            throw;
        }
        var program = gl.CreateProgram();
        gl.AttachShader(program, vs);
        gl.AttachShader(program, fs);
        // Locations take effect only at link time, so they are bound before LinkProgram. They must
        // match the indices in GraphicsDevice.DescribeVertexLayout, or attributes would read the
        // wrong bytes.
        gl.BindAttribLocation(program, 0, "a_position");
        gl.BindAttribLocation(program, 1, "a_uv");
        gl.BindAttribLocation(program, 2, "a_color");
        gl.BindAttribLocation(program, 3, "a_params");
        gl.LinkProgram(program);
        // A linked program no longer needs its stages. Releasing them before the status check
        // covers both success and failure.
        gl.DetachShader(program, vs);
        gl.DetachShader(program, fs);
        gl.DeleteShader(vs);
        gl.DeleteShader(fs);
        gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out var linked);
        if (linked != 0) return program;
        // The log is read first because it goes away with the program.
        var log = gl.GetProgramInfoLog(program);
        gl.DeleteProgram(program);
        throw new ShaderCompileException(name, "link", log);
    }

    private static uint CompileStage(GL gl, string name, ShaderType type, string source, string stage)
    {
        var shader = gl.CreateShader(type);
        gl.ShaderSource(shader, source);
        gl.CompileShader(shader);
        gl.GetShader(shader, ShaderParameterName.CompileStatus, out var ok);
        if (ok != 0) return shader;
        var log = gl.GetShaderInfoLog(shader);
        gl.DeleteShader(shader);
        throw new ShaderCompileException(name, stage, log);
    }

    /// <summary>
    /// Lists the program's active uniforms. "_MainTex" is given unit 0 and every other sampler the next free
    /// unit, set once here; locations not found are -1.
    /// </summary>
    public static ProgramUniforms ReadUniforms(GraphicsDevice device, uint program)
    {
        var gl = device.Gl;
        gl.GetProgram(program, ProgramPropertyARB.ActiveUniforms, out var count);
        var slots = new List<UniformSlot>();
        int viewProjection = -1, objectToWorld = -1, mainTex = -1;
        // Unit 0 is kept for _MainTex, so other samplers count from 1.
        var unit = 1;
        // Uniform1 writes to the program in use, so this one must be current. Going through the
        // device keeps its cached program in step.
        device.UseProgram(program);
        for (uint i = 0; i < count; i++)
        {
            var name = gl.GetActiveUniform(program, i, out _, out var type);
            // GL reports an array uniform by its first element, so "_Weights[0]" becomes
            // "_Weights" and gets the id of the plain name.
            if (name.EndsWith("[0]", StringComparison.Ordinal)) name = name[..^3];
            var location = gl.GetUniformLocation(program, name);
            // Active uniforms without a location, such as members of uniform blocks, cannot be set
            // one by one.
            if (location < 0) continue;
            switch (name)
            {
                // These continue the loop, not just leave the switch, which keeps engine uniforms
                // out of the slots.
                case "_ViewProjection": viewProjection = location; continue;
                case "_ObjectToWorld": objectToWorld = location; continue;
                case "_MainTex":
                    mainTex = location;
                    gl.Uniform1(location, 0);
                    continue;
            }
            var slot = new UniformSlot(ShaderProperty.ToId(name), location, type);
            if (slot.IsSampler)
            {
                // Units follow the order in which GL lists the uniforms: with _MainTex and two
                // more samplers, those two get 1 and 2.
                slot.Unit = unit++;
                gl.Uniform1(location, slot.Unit);
            }
            slots.Add(slot);
        }
        return new ProgramUniforms([.. slots], viewProjection, objectToWorld, mainTex);
    }

    public static void Delete(GraphicsDevice device, uint program) => device.Gl.DeleteProgram(program);
}
