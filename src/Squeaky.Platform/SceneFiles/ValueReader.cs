/*
 * Converts a JSON value into an object of a requested type, driven by reflection. Read tries the
 * known types in turn, from numbers and vectors through assets and scene references to
 * collections, and ends with plain objects whose fields it fills by calling itself. The order of
 * the tests matters, because later ones are broader and would catch types meant for earlier ones.
 * Names of assets, materials and objects are resolved through the load context, which also builds
 * the errors. Colours, curves and gradients have readers of their own.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Squeaky.Platform.Core;
using Squeaky.Platform.Curves;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Rendering.Gpu;

using Squeaky.Platform.Scene;

namespace Squeaky.Platform.SceneFiles;

/// <summary>Turns one JSON value of a scene file into a field's value, by the field's type.</summary>
internal static class ValueReader
{
    /// <summary>
    /// The field text grows with each nested call, so an error deep inside reads like
    /// "waves[2].count". The existing value is used just by the plain-object case near the end; the
    /// other cases build a new value or look one up.
    /// </summary>
    public static object? Read(Type type, JsonElement value, SceneFileLoader.LoadContext context, string path, string field,
        object? existing = null)
    {
        // Bound to this call's path and field, and handed on to the colour, curve and gradient
        // readers so that their errors carry the same place.
        SceneLoadException Fail(string problem) => context.Error(path, field, problem);
        string Describe() => value.ValueKind switch
        {
            JsonValueKind.String => $"the string \"{value.GetString()}\"",
            JsonValueKind.Number => $"the number {value.GetRawText()}",
            JsonValueKind.True or JsonValueKind.False => $"the boolean {value.GetRawText()}",
            JsonValueKind.Null => "null",
            JsonValueKind.Array => "an array",
            _ => "an object",
        };

        // JSON null is accepted for nullable value types here and for scene references further
        // down. Other values are read as the underlying type.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return value.ValueKind == JsonValueKind.Null ? null : Read(inner, value, context, path, field);

        if (type == typeof(float) || type == typeof(double))
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d) || !double.IsFinite(d))
                throw Fail($"expected a number, got {Describe()}");
            if (type == typeof(double)) return d;
            // A number may fit a double and still overflow a float: 1e39 would turn into infinity
            // and is refused.
            return float.IsFinite((float)d) ? (float)d : throw Fail($"{value.GetRawText()} is too large for a float");
        }
        if (type == typeof(int))
        {
            // TryGetInt32 fails for fractions and for numbers beyond 32 bits, so 2.5 and
            // 3000000000 are both refused instead of being rounded or wrapped.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var i))
                throw Fail($"expected a whole number, got {Describe()}");
            return i;
        }
        if (type == typeof(bool))
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail($"expected true or false, got {Describe()}");
            return value.GetBoolean();
        }
        if (type == typeof(string))
        {
            if (value.ValueKind != JsonValueKind.String) throw Fail($"expected a string, got {Describe()}");
            return value.GetString();
        }
        if (type.IsEnum)
        {
            var name = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Fail($"expected a {type.Name} name, got {Describe()}");
            // Enum.Parse alone would also take numbers such as "3" and lists such as "A, B".
            // Comparing with the declared names first limits the file to one exact, case-sensitive
            // name.
            if (!Enum.GetNames(type).Contains(name, StringComparer.Ordinal))
                throw Fail($"'{name}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
            return Enum.Parse(type, name);
        }
        if (type == typeof(Vector2)) { var f = Floats(2, 2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(3, 3); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(4, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion))
        {
            var e = Floats(3, 3);
            // The file gives degrees about X, Y and Z, while the method wants yaw (Y), pitch (X)
            // and roll (Z) in radians, hence the order 1, 0, 2. [0, 90, 0] is a quarter turn about
            // Y.
            return Quaternion.CreateFromYawPitchRoll(float.DegreesToRadians(e[1]), float.DegreesToRadians(e[0]), float.DegreesToRadians(e[2]));
        }
        if (type == typeof(Color)) return ReadColor(value, Fail, Describe);
        if (type == typeof(Curve)) return ReadCurve(value, Fail);
        if (type == typeof(Gradient)) return ReadGradient(value, Fail, Describe);
        if (type == typeof(Mesh))
        {
            var reference = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Fail($"expected a mesh name, got {Describe()}");
            return context.Assets.ResolveMesh(reference, out var problem) ?? throw Fail(problem ?? $"mesh '{reference}' not found");
        }
        if (type == typeof(Shader))
        {
            var name = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Fail($"expected a shader name, got {Describe()}");
            return context.Assets.ResolveShader(name, out var problem) ?? throw Fail(problem ?? $"shader '{name}' not found");
        }
        // Has to come before the interface case below, which would otherwise take ITexture and
        // ITextureSource for references to scene components.
        if (type == typeof(ITexture) || type == typeof(ITextureSource) || type == typeof(Texture2D))
        {
            var reference = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Fail($"expected a texture name, got {Describe()}");
            var texture = context.Assets.ResolveTexture(reference, out var problem) ?? throw Fail(problem ?? $"texture '{reference}' not found");
            // The resolver promises no more than an ITextureSource, so a field of a narrower type
            // needs this check before reflection assigns the value.
            return type.IsInstanceOfType(texture) ? texture : throw Fail($"texture '{reference}' is not a {type.Name}");
        }
        if (type == typeof(Material))
        {
            // An object is an inline material made for this field alone, named after the field. A
            // string shares the instance from the materials section with the other fields that
            // name it.
            if (value.ValueKind == JsonValueKind.Object) return context.ReadMaterial(value, path, field);
            var name = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Fail($"expected a material name or object, got {Describe()}");
            return context.FindMaterial(name) ?? throw Fail($"no material named '{name}' in \"materials\"");
        }
        // An interface field means "the component that implements this". Interfaces derived from
        // IEnumerable are left out, so collection types do not end up as object paths.
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) ||
            type.IsInterface && !typeof(IEnumerable).IsAssignableFrom(type))
        {
            if (value.ValueKind == JsonValueKind.Null) return null;
            var reference = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Fail($"expected an object path, got {Describe()}");
            // Works for objects anywhere in the file because component fields are read after the
            // whole tree has been created.
            var target = context.FindObject(reference) ?? throw Fail($"no object at '{reference}'");
            if (type == typeof(SceneObject)) return target;
            if (type == typeof(Transform)) return target.Transform;
            // The path names the object; the field's type picks the component on it.
            return target.GetComponent(type) ?? throw Fail($"'{reference}' has no {type.Name} component");
        }
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            var items = ReadItems(elementType);
            // The array is created with its real element type, since an object[] could not be
            // assigned to a typed field.
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // A new list replaces what the field held; entries from the class's defaults are not
            // kept.
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in ReadItems(type.GetGenericArguments()[0])) list.Add(item);
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var args = type.GetGenericArguments();
            // JSON keys are text, so only strings and enum names can serve as dictionary keys.
            if (!args[0].IsEnum && args[0] != typeof(string)) throw Fail($"dictionaries are keyed by names, not {args[0].Name}");
            if (value.ValueKind != JsonValueKind.Object) throw Fail($"expected an object keyed by {args[0].Name} names, got {Describe()}");
            var dictionary = (IDictionary)Activator.CreateInstance(type)!;
            foreach (var entry in value.EnumerateObject())
            {
                object key = entry.Name;
                if (args[0].IsEnum)
                {
                    if (!Enum.GetNames(args[0]).Contains(entry.Name, StringComparer.Ordinal))
                        throw Fail($"key '{entry.Name}' is not a {args[0].Name}");
                    key = Enum.Parse(args[0], entry.Name);
                }
                // The indexer lets a repeated key overwrite the earlier entry, where Add would
                // throw.
                dictionary[key] = Read(args[1], entry.Value, context, path, $"{field}.{entry.Name}");
            }
            return dictionary;
        }
        // A value type that converts from a plain number or colour (a constant of a min-max value) takes that form too.
        if (value.ValueKind == JsonValueKind.Number && ImplicitFrom(type, typeof(float)) is { } fromFloat)
            return fromFloat.Invoke(null, [Read(typeof(float), value, context, path, field)]);
        // Tried before the plain-object case, so a type with an implicit conversion from Color can
        // be written as a hex string or an array. Its object form still reaches the code below.
        if (value.ValueKind is JsonValueKind.String or JsonValueKind.Array && ImplicitFrom(type, typeof(Color)) is { } fromColor)
            return fromColor.Invoke(null, [ReadColor(value, Fail, Describe)]);
        // The general case for classes and structs. Primitives that were not handled above, such
        // as long or byte, fall through to the final error.
        if (!type.IsPrimitive && (type.IsClass || type.IsValueType))
        {
            if (value.ValueKind != JsonValueKind.Object) throw Fail($"expected an object for {type.Name}, got {Describe()}");
            // Filling the present value keeps the defaults of fields the file does not mention.
            // Without one, as for list items, a new instance is made through the parameterless
            // constructor.
            var target = existing ?? Activator.CreateInstance(type)
                ?? throw Fail($"{type.Name} cannot be made from the scene file");
            foreach (var p in value.EnumerateObject())
            {
                var member = DesignerFields.Find(type, p.Name) ?? throw Fail($"{type.Name} has no designer-set field '{p.Name}'");
                // For a struct, target is a boxed copy, so the change reaches the owner only
                // because the caller writes the returned object back. The inner value is read and
                // written back in the same way at each level.
                member.SetValue(target, Read(member.FieldType, p.Value, context, path, $"{field}.{p.Name}", member.GetValue(target)));
            }
            return target;
        }
        throw Fail($"fields of type {type.Name} cannot be set from a scene file");

        // Reads a JSON array of min to max finite floats. Callers index the result without
        // checking, so the length has to be verified here.
        float[] Floats(int min, int max)
        {
            if (value.ValueKind != JsonValueKind.Array) throw Fail($"expected an array of {min} numbers, got {Describe()}");
            var result = new List<float>();
            foreach (var e in value.EnumerateArray())
            {
                // The test is made after the cast to float, so 1e39 is caught although it is a
                // valid double.
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !float.IsFinite((float)d))
                    throw Fail("expected only numbers in the array, each within the range of a float");
                result.Add((float)d);
            }
            if (result.Count < min || result.Count > max) throw Fail($"expected {min} numbers, got {result.Count}");
            return [.. result];
        }

        // Shared by arrays and lists. Items are boxed, and an empty JSON array gives an empty
        // result.
        List<object?> ReadItems(Type elementType)
        {
            if (value.ValueKind != JsonValueKind.Array) throw Fail($"expected an array, got {Describe()}");
            var items = new List<object?>();
            var index = 0;
            // The index is put into the field text, so the third bad item of "waves" is reported
            // as "waves[2]".
            foreach (var e in value.EnumerateArray())
                items.Add(Read(elementType, e, context, path, $"{field}[{index++}]"));
            return items;
        }
    }

    /// <summary>A JSON number as a float, or null when it is no number or does not fit one (1e39 would be infinity).</summary>
    private static float? FiniteSingle(JsonElement element) =>
        element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out var d) && float.IsFinite((float)d) ? (float)d : null;

    /// <summary>
    /// Finds a public static implicit conversion declared on the type itself, from exactly the
    /// given source type. The return type is compared too, because conversions away from the type
    /// have the same method name.
    /// </summary>
    private static System.Reflection.MethodInfo? ImplicitFrom(Type type, Type source) =>
        type.GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .FirstOrDefault(m => m.Name == "op_Implicit" && m.ReturnType == type &&
                                 m.GetParameters() is [{ } p] && p.ParameterType == source);

    /// <summary>
    /// Takes a hex string or an array of 3 or 4 numbers. Static, so the caller's error helpers come
    /// in as delegates.
    /// </summary>
    private static Color ReadColor(JsonElement value, Func<string, SceneLoadException> fail, Func<string> describe)
    {
        if (value.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(value.GetString()!, out var c) ? c : throw fail($"'{value.GetString()}' is not a colour (#rrggbb or #rrggbbaa)");
        if (value.ValueKind == JsonValueKind.Array)
        {
            // Entries that are no usable number become NaN, so the one test below rejects them
            // together with arrays of the wrong length.
            var f = value.EnumerateArray().Select(e => FiniteSingle(e) ?? float.NaN).ToArray();
            if (f.Length is < 3 or > 4 || f.Any(x => !float.IsFinite(x))) throw fail("a colour array is 3 or 4 numbers");
            // With three numbers the fourth component is 1.
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        throw fail($"expected a colour, got {describe()}");
    }

    /// <summary>Keys are [time, value] (tangents follow the straight lines to the neighbours) or [time, value, in, out].</summary>
    private static Curve ReadCurve(JsonElement value, Func<string, SceneLoadException> fail)
    {
        if (value.ValueKind != JsonValueKind.Array) throw fail("a curve is an array of keys [time, value] or [time, value, in, out]");
        // All keys are collected before any is built, because a tangent needs the neighbours on
        // both sides.
        var raw = new List<float[]>();
        foreach (var key in value.EnumerateArray())
        {
            if (key.ValueKind != JsonValueKind.Array) throw fail("each curve key is an array of 2 or 4 numbers");
            var numbers = new List<float>();
            foreach (var n in key.EnumerateArray())
            {
                numbers.Add(FiniteSingle(n) ?? throw fail("curve keys hold numbers only, each within the range of a float"));
            }
            if (numbers.Count is not (2 or 4)) throw fail($"a curve key has 2 or 4 numbers, not {numbers.Count}");
            raw.Add([.. numbers]);
        }
        // Equal times are refused as well as falling ones, which also keeps Slope from dividing by
        // zero.
        for (var i = 1; i < raw.Count; i++)
            if (raw[i][0] <= raw[i - 1][0]) throw fail($"curve key times must rise: {raw[i][0].ToString(CultureInfo.InvariantCulture)} follows {raw[i - 1][0].ToString(CultureInfo.InvariantCulture)}");
        var keys = new Keyframe[raw.Count];
        for (var i = 0; i < raw.Count; i++)
        {
            var k = raw[i];
            if (k.Length == 4)
            {
                // Tangents given in the file are used as they are, even when the neighbouring keys
                // have computed ones.
                keys[i] = new Keyframe(k[0], k[1], k[2], k[3]);
                continue;
            }
            // For the keys [0, 0], [2, 4], [3, 4] the middle one gets an in tangent of (4 - 0) /
            // (2 - 0) = 2 and an out tangent of (4 - 4) / (3 - 2) = 0. The outer sides of the
            // first and last key have no neighbour and get 0.
            var inTangent = i > 0 ? Slope(raw[i - 1], k) : 0f;
            var outTangent = i < raw.Count - 1 ? Slope(k, raw[i + 1]) : 0f;
            keys[i] = new Keyframe(k[0], k[1], inTangent, outTangent);
        }
        // An empty JSON array passes the checks above and gives a curve without keys.
        return new Curve(keys);

        static float Slope(float[] a, float[] b) => (b[1] - a[1]) / (b[0] - a[0]);
    }

    /// <summary>{"colors": [[position, colour], ...], "alphas": [[position, alpha], ...]}; alphas are optional.</summary>
    private static Gradient ReadGradient(JsonElement value, Func<string, SceneLoadException> fail, Func<string> describe)
    {
        // Reads both lists in whichever order they appear. Positions must be finite numbers, and
        // the keys are handed over in file order, without sorting.
        if (value.ValueKind != JsonValueKind.Object) throw fail($"a gradient is an object with \"colors\" and \"alphas\", got {describe()}");
        var colors = new List<GradientColorKey>();
        var alphas = new List<GradientAlphaKey>();
        foreach (var p in value.EnumerateObject())
        {
            if (p.Name is not ("colors" or "alphas")) throw fail($"unknown gradient key '{p.Name}'");
            if (p.Value.ValueKind != JsonValueKind.Array) throw fail($"gradient {p.Name} is an array of [position, value]");
            foreach (var key in p.Value.EnumerateArray())
            {
                // The length is tested before the elements are indexed, since reading past the end
                // of a JSON array throws an exception that names no place in the scene file.
                if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2 || FiniteSingle(key[0]) is not { } position)
                    throw fail($"each gradient key is [position, value]");
                // The file puts the position first, while the key types take it second.
                if (p.Name == "colors") colors.Add(new GradientColorKey(ReadColor(key[1], fail, describe), position));
                else if (FiniteSingle(key[1]) is { } alpha) alphas.Add(new GradientAlphaKey(alpha, position));
                else throw fail("an alpha key is [position, alpha]");
            }
        }
        if (colors.Count == 0) throw fail("a gradient needs at least one colour key");
        // Without alpha keys, a single one with alpha 1 at position 0 is put in.
        if (alphas.Count == 0) alphas.Add(new GradientAlphaKey(1f, 0f));
        return new Gradient([.. colors], [.. alphas]);
    }
}
