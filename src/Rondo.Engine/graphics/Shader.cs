using System.Text.RegularExpressions;
using Rondo.Core;
using Rondo.Engine.Graphics.Gl;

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
        lock (Pending)
        {
            Pending.Add(this);
            s_pendingCount = Pending.Count;
        }
    }

    // Shaders made and not yet handed to the renderer: a scene's shaders are made while it is built, and compiling
    // them before its first frame keeps the first draw of an effect in the middle of a play from compiling (and
    // allocating) then.
    private static readonly List<Shader> Pending = [];
    private static volatile int s_pendingCount;

    /// <summary>Compiles every shader made since the last call (see <see cref="RenderPipeline.PrepareShaders"/>).</summary>
    internal static void PreparePending(GraphicsDevice device)
    {
        if (s_pendingCount == 0) return;
        Shader[] shaders;
        lock (Pending)
        {
            shaders = [.. Pending];
            Pending.Clear();
            s_pendingCount = 0;
        }
        foreach (var shader in shaders) shader.TryPrepare(device);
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
        Program = GlProgram.Build(device, Name, VertexSource, FragmentSource);
        _device = device;
        ViewProjectionPass = -1;
        HasObjectToWorld = false;
        var uniforms = GlProgram.ReadUniforms(device, Program);
        if (uniforms.ViewProjection >= 0) ViewProjectionLocation = uniforms.ViewProjection;
        if (uniforms.ObjectToWorld >= 0) ObjectToWorldLocation = uniforms.ObjectToWorld;
        if (uniforms.MainTex >= 0) MainTexLocation = uniforms.MainTex;
        Uniforms = uniforms.Slots;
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
        if (Program != 0 && _device is { IsDisposed: false }) GlProgram.Delete(_device, Program);
        Program = 0;
        _device = null;
    }
}
