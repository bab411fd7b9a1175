using System.Collections.Concurrent;
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering.Gpu;

namespace Squeaky.Platform.Rendering;

/// <summary>
/// A shader by name and its properties. Properties are set by name or by an identifier from
/// <see cref="PropertyToId"/>, which hot paths look up once.
/// </summary>
public sealed class Material
{
    public const string LitShader = "lit";
    public const string UnlitShader = "unlit";
    public const string GrimeShader = "grime";

    /// <summary>Lit, with the colour of a painted mask (<see cref="PaintedMaskTexture"/>) laid over it by the mask's alpha.</summary>
    public const string PaintedShader = "painted";

    /// <summary>The shaders a material can name; the window has a program for each.</summary>
    public static IReadOnlyList<string> Shaders { get; } = [LitShader, UnlitShader, GrimeShader, PaintedShader];

    /// <summary>The mask texture the painted shader lays over its colour.</summary>
    public const string PaintedMaskTexture = "_MaskTexture";

    public const string MainColor = "_Color";
    /// <summary>How shiny the lit and grime shaders draw a surface, 0 to 1.</summary>
    public const string Glossiness = "_Glossiness";
    public const string MainTexture = "_MainTex";
    /// <summary>1 draws a grime material's dirt in the high-contrast striped look, 0 in its own colour.</summary>
    public const string HighContrastGrime = "_HighContrast";

    // Process-wide, as the engine's statics may be: a thread-safe table of names to ids that only grows. Which
    // number a name gets depends on which was asked first, so nothing may rely on the numbers themselves.
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> Names = new();
    private static int _nextId;

    private readonly Dictionary<int, Color> _colors = [];
    private readonly Dictionary<int, float> _floats = [];
    private readonly Dictionary<int, Vector4> _vectors = [];
    private readonly Dictionary<int, ITexture> _textures = [];

    public Material(string name, string shader = LitShader)
    {
        Name = name;
        Shader = shader;
    }

    /// <summary>A material of a shader asset, named after it.</summary>
    public Material(Shader shader) : this(shader.Name, shader.Name)
    {
    }

    public string Name { get; }

    public string Shader { get; set; }

    public static int PropertyToId(string name) => Ids.GetOrAdd(name, static n =>
    {
        var id = Interlocked.Increment(ref _nextId);
        Names[id] = n;
        return id;
    });

    /// <summary>The name an identifier was made from, or null for one that <see cref="PropertyToId"/> never gave.</summary>
    public static string? PropertyName(int id) => Names.GetValueOrDefault(id);

    public Color Color
    {
        get => GetColor(MainColor);
        set => SetColor(MainColor, value);
    }

    public void SetColor(string name, Color value) => SetColor(PropertyToId(name), value);
    public void SetColor(int id, Color value) => _colors[id] = value;
    public Color GetColor(string name) => GetColor(PropertyToId(name));
    public Color GetColor(int id) => _colors.TryGetValue(id, out var c) ? c : Color.White;

    public void SetFloat(string name, float value) => SetFloat(PropertyToId(name), value);
    public void SetFloat(int id, float value) => _floats[id] = value;
    public float GetFloat(string name) => GetFloat(PropertyToId(name));
    public float GetFloat(int id) => _floats.TryGetValue(id, out var f) ? f : 0f;

    public void SetVector(string name, Vector4 value) => SetVector(PropertyToId(name), value);
    public void SetVector(int id, Vector4 value) => _vectors[id] = value;
    public Vector4 GetVector(string name) => GetVector(PropertyToId(name));
    public Vector4 GetVector(int id) => _vectors.TryGetValue(id, out var v) ? v : Vector4.Zero;

    public void SetTexture(string name, ITexture? value) => SetTexture(PropertyToId(name), value);
    public void SetTexture(int id, ITexture? value)
    {
        if (value is null) _textures.Remove(id);
        else _textures[id] = value;
    }
    public ITexture? GetTexture(string name) => GetTexture(PropertyToId(name));
    public ITexture? GetTexture(int id) => _textures.TryGetValue(id, out var t) ? t : null;

    // The property tables by identifier, for devices that bind them all without allocating.
    internal Dictionary<int, Color> Colors => _colors;
    internal Dictionary<int, float> Floats => _floats;
    internal Dictionary<int, Vector4> Vectors => _vectors;
    internal Dictionary<int, ITexture> Textures => _textures;

    /// <summary>True when one of the texture properties is <paramref name="texture"/>.</summary>
    public bool Samples(ITexture texture)
    {
        foreach (var t in _textures.Values)
            if (ReferenceEquals(t, texture)) return true;
        return false;
    }

    public bool HasFloat(string name) => _floats.ContainsKey(PropertyToId(name));

    /// <summary>Every property set, by name: floats, <see cref="Vector4"/>s, colours and textures as they stand now.</summary>
    public Dictionary<string, object> PropertyValues()
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (k, v) in _colors) values[PropertyName(k)!] = v;
        foreach (var (k, v) in _floats) values[PropertyName(k)!] = v;
        foreach (var (k, v) in _vectors) values[PropertyName(k)!] = v;
        foreach (var (k, v) in _textures) values[PropertyName(k)!] = v;
        return values;
    }

    /// <summary>A copy with its own property values, for per-instance tweaks.</summary>
    public Material Copy(string? name = null)
    {
        var copy = new Material(name ?? Name, Shader);
        foreach (var (k, v) in _colors) copy._colors[k] = v;
        foreach (var (k, v) in _floats) copy._floats[k] = v;
        foreach (var (k, v) in _vectors) copy._vectors[k] = v;
        foreach (var (k, v) in _textures) copy._textures[k] = v;
        return copy;
    }

    public override string ToString() => Name;
}
