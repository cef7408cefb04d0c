using System.Text.RegularExpressions;
using Rondo.Core;
using Rondo.Engine.Graphics.Gl;
using Silk.NET.OpenGL;

namespace Rondo.Engine.Graphics;

/// <summary>
/// A GLSL 330 core program. Shaders read the vertex layout of <see cref="Vertex"/>, receive
/// <c>_ViewProjection</c> and <c>_ObjectToWorld</c> from the renderer, sample <c>_MainTex</c> on unit 0,
/// and any other uniform is filled by name from the property block, the material or
/// <see cref="ShaderGlobals"/>, in that order. The program is compiled when first drawn (or by
/// <see cref="Compile"/>), so shaders can be built without a GL context.
/// </summary>
public sealed partial class Shader : IDisposable
{
    /// <summary>The vertex stage used when a shader gives only a fragment stage.</summary>
    public const string StandardVertexSource = """
        #version 330 core
        layout(location = 0) in vec3 a_position;
        layout(location = 1) in vec2 a_uv;
        layout(location = 2) in vec4 a_color;
        layout(location = 3) in vec4 a_params;
        uniform mat4 _ViewProjection;
        uniform mat4 _ObjectToWorld;
        out vec2 v_uv;
        out vec4 v_color;
        out vec3 v_position;
        out vec4 v_params;
        void main()
        {
            v_uv = a_uv;
            v_color = a_color;
            v_params = a_params;
            v_position = a_position;
            gl_Position = _ViewProjection * (_ObjectToWorld * vec4(a_position, 1.0));
        }
        """;

    public string Name { get; }
    public string VertexSource { get; }
    public string FragmentSource { get; }

    internal uint Program { get; private set; }
    internal UniformSlot[] Uniforms { get; private set; } = [];
    internal int ViewProjectionLocation { get; private set; } = -1;
    internal int ObjectToWorldLocation { get; private set; } = -1;
    internal int MainTexLocation { get; private set; } = -1;
    internal int ViewProjectionPass = -1;
    internal System.Numerics.Matrix4x4 LastViewProjection;
    internal bool HasObjectToWorld;
    internal System.Numerics.Matrix4x4 LastObjectToWorld;
    private GraphicsDevice? _device;

    /// <summary>A shader with the standard vertex stage.</summary>
    public Shader(string name, string fragmentSource) : this(name, StandardVertexSource, fragmentSource)
    {
    }

    public Shader(string name, string vertexSource, string fragmentSource)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    /// <summary>The uniform names the sources declare (read from the text, so it works without GL).</summary>
    public IReadOnlyList<string> DeclaredUniforms => _declared ??= ReadDeclaredUniforms();
    private IReadOnlyList<string>? _declared;

    /// <summary>True when the sources declare a uniform of this name.</summary>
    public bool HasProperty(string name) => DeclaredUniforms.Contains(name);

    public bool IsCompiled => Program != 0;

    /// <summary>The error of the last failed compile on the current device (such a shader draws nothing).</summary>
    public ShaderCompileException? Error { get; private set; }

    /// <summary>
    /// Compiles when needed and reports whether the shader can draw. A failure is logged once and the
    /// shader's draws are skipped, so one broken shader does not stop the frame.
    /// </summary>
    internal bool TryPrepare(GraphicsDevice device)
    {
        if (Program != 0 && _device == device) return true;
        if (Error is not null && _failedOn == device) return false;
        try
        {
            Compile(device);
            Error = null;
            return true;
        }
        catch (ShaderCompileException e)
        {
            Error = e;
            _failedOn = device;
            Log.Error($"Shader \"{Name}\"", e);
            return false;
        }
    }

    private GraphicsDevice? _failedOn;

    /// <summary>Compiles and links now; throws <see cref="ShaderCompileException"/> with the driver log.</summary>
    public void Compile(GraphicsDevice device)
    {
        if (Program != 0 && _device == device) return;
        var gl = device.Gl;
        var vs = CompileStage(gl, ShaderType.VertexShader, VertexSource, "vertex");
        uint fs;
        try
        {
            fs = CompileStage(gl, ShaderType.FragmentShader, FragmentSource, "fragment");
        }
        catch
        {
            gl.DeleteShader(vs);
            throw;
        }
        var program = gl.CreateProgram();
        gl.AttachShader(program, vs);
        gl.AttachShader(program, fs);
        gl.BindAttribLocation(program, 0, "a_position");
        gl.BindAttribLocation(program, 1, "a_uv");
        gl.BindAttribLocation(program, 2, "a_color");
        gl.BindAttribLocation(program, 3, "a_params");
        gl.LinkProgram(program);
        gl.DetachShader(program, vs);
        gl.DetachShader(program, fs);
        gl.DeleteShader(vs);
        gl.DeleteShader(fs);
        gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out var linked);
        if (linked == 0)
        {
            var log = gl.GetProgramInfoLog(program);
            gl.DeleteProgram(program);
            throw new ShaderCompileException(Name, "link", log);
        }
        Program = program;
        _device = device;
        ViewProjectionPass = -1;
        HasObjectToWorld = false;
        ReadUniforms(device);
    }

    private uint CompileStage(GL gl, ShaderType type, string source, string stage)
    {
        var shader = gl.CreateShader(type);
        gl.ShaderSource(shader, source);
        gl.CompileShader(shader);
        gl.GetShader(shader, ShaderParameterName.CompileStatus, out var ok);
        if (ok != 0) return shader;
        var log = gl.GetShaderInfoLog(shader);
        gl.DeleteShader(shader);
        throw new ShaderCompileException(Name, stage, log);
    }

    private void ReadUniforms(GraphicsDevice device)
    {
        var gl = device.Gl;
        gl.GetProgram(Program, ProgramPropertyARB.ActiveUniforms, out var count);
        var slots = new List<UniformSlot>();
        var unit = 1;
        device.UseProgram(Program);
        for (uint i = 0; i < count; i++)
        {
            var name = gl.GetActiveUniform(Program, i, out _, out var type);
            if (name.EndsWith("[0]", StringComparison.Ordinal)) name = name[..^3];
            var location = gl.GetUniformLocation(Program, name);
            if (location < 0) continue;
            switch (name)
            {
                case "_ViewProjection": ViewProjectionLocation = location; continue;
                case "_ObjectToWorld": ObjectToWorldLocation = location; continue;
                case "_MainTex":
                    MainTexLocation = location;
                    gl.Uniform1(location, 0);
                    continue;
            }
            var slot = new UniformSlot(ShaderProperty.ToId(name), location, type);
            if (slot.IsSampler)
            {
                slot.Unit = unit++;
                gl.Uniform1(location, slot.Unit);
            }
            slots.Add(slot);
        }
        Uniforms = [.. slots];
    }

    private List<string> ReadDeclaredUniforms()
    {
        var names = new List<string>();
        foreach (var source in (ReadOnlySpan<string>)[VertexSource, FragmentSource])
            foreach (Match m in UniformDeclaration().Matches(source))
                foreach (var part in m.Groups["names"].Value.Split(','))
                {
                    var n = part.Trim();
                    var bracket = n.IndexOf('[');
                    if (bracket >= 0) n = n[..bracket].Trim();
                    if (n.Length > 0 && !names.Contains(n)) names.Add(n);
                }
        return names;
    }

    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?\w+\s+(?<names>[^;]+);")]
    private static partial Regex UniformDeclaration();

    public void Dispose()
    {
        if (Program != 0 && _device is { IsDisposed: false }) _device.Gl.DeleteProgram(Program);
        Program = 0;
        _device = null;
    }
}

/// <summary>One uniform of a linked program with the value it was last given.</summary>
internal sealed class UniformSlot(int id, int location, UniformType type)
{
    public readonly int Id = id;
    public readonly int Location = location;
    public readonly UniformType Type = type;
    public int Unit;
    public ShaderValue Last;
    public bool HasLast;

    public bool IsSampler => Type is UniformType.Sampler2D;
}
