using System.Collections.Concurrent;
using System.Numerics;
using Squeaky.Platform.Core;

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

    /// <summary>The shaders a material can name; the window has a program for each.</summary>
    public static IReadOnlyList<string> Shaders { get; } = [LitShader, UnlitShader, GrimeShader];
    public const string MainColor = "_Color";
    public const string MainTexture = "_MainTex";

    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static int _nextId;

    private readonly Dictionary<int, Color> _colors = [];
    private readonly Dictionary<int, float> _floats = [];
    private readonly Dictionary<int, Vector4> _vectors = [];
    private readonly Dictionary<int, ITextureSource> _textures = [];

    public Material(string name, string shader = LitShader)
    {
        Name = name;
        Shader = shader;
    }

    public string Name { get; }

    public string Shader { get; set; }

    public static int PropertyToId(string name) => Ids.GetOrAdd(name, _ => Interlocked.Increment(ref _nextId));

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

    public void SetTexture(string name, ITextureSource? value) => SetTexture(PropertyToId(name), value);
    public void SetTexture(int id, ITextureSource? value)
    {
        if (value is null) _textures.Remove(id);
        else _textures[id] = value;
    }
    public ITextureSource? GetTexture(string name) => GetTexture(PropertyToId(name));
    public ITextureSource? GetTexture(int id) => _textures.TryGetValue(id, out var t) ? t : null;

    public bool HasFloat(string name) => _floats.ContainsKey(PropertyToId(name));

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
