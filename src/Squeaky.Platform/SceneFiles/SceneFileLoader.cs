/*
 * Turns scene JSON into live objects in a world, in two stages. Load parses the text and hands the
 * root to a LoadContext, which holds the state of that one load. Run reads settings, materials,
 * templates and objects in that order, creating objects and components while queueing the
 * component data. Once the whole tree exists it fills in the fields through ValueReader, which
 * calls back into the context for materials, objects and assets, and then lets components check
 * themselves. Failures found in the data are thrown as SceneLoadException; what was already built
 * in the world is not undone here.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Squeaky.Platform.Core;
using Squeaky.Platform.Files;
using Squeaky.Platform.Rendering;

using Squeaky.Platform.Scene;

namespace Squeaky.Platform.SceneFiles;

/// <summary>
/// Builds a scene from its JSON file: settings, materials, templates and objects with their components and
/// designer-set fields. Strict: anything it does not understand stops the load with one error that names the
/// file, the object path and the field.
/// </summary>
public sealed class SceneFileLoader(ComponentTypes types, IAssetResolver assets)
{
    /// <summary>
    /// MaxDepth is not set, so the parser's default limit of 64 levels applies, which also bounds
    /// the recursion through nested children and values.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };
    /// <summary>The key of a component entry that names its class; every other key is a field.</summary>
    public const string ComponentKey = "component";

    // A physics step so short that a frame's steps never end, or longer than any frame, is a typo.
    private const float MinFixedDeltaTime = 0.001f;
    /// <summary>
    /// Both limits are allowed values themselves: 0.001 and 1 pass, 0 and 1.5 do not.
    /// </summary>
    private const float MaxFixedDeltaTime = 1f;

    /// <summary>
    /// These two sets are the whole vocabulary of the file's top level and of an object. A new key
    /// must be added here as well as read below, or the load stops at it as unknown.
    /// </summary>
    private static readonly HashSet<string> TopLevelKeys = ["settings", "materials", "templates", "objects"];
    private static readonly HashSet<string> ObjectKeys = ["name", "layer", "active", "position", "rotation", "scale", "keepAcrossLoads", "components", "children"];

    /// <summary>Largest scene file read; the shipped ones are well under a megabyte.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>A scene file's text; one that cannot be read, is too large or is not UTF-8 is one <see cref="SceneLoadException"/>.</summary>
    public static string ReadFile(string path)
    {
        try
        {
            return BoundedFile.ReadUtf8(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // The message of the cause is folded into this one; exception kinds outside the filter
            // pass through unchanged.
            throw new SceneLoadException($"{path}: cannot read the scene file: {e.Message}");
        }
    }

    /// <summary>Builds the file's objects into the world; wrap the call in a creation scope so nothing wakes half-wired.</summary>
    public void Load(World world, string fileName, string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, so one is added to match what an editor shows.
            throw new SceneLoadException($"{fileName}: line {e.LineNumber + 1}: not valid JSON: {FirstSentence(e.Message)}");
        }
        // The JsonElements kept in the context read from this document's memory, so Run has to
        // finish with them before the document is disposed.
        using (document)
        {
            var context = new LoadContext(world, fileName, types, assets);
            context.Run(document.RootElement);
        }
    }

    /// <summary>
    /// Cuts the parser's message after its first sentence, because the rest repeats the position.
    /// "Bad token. LineNumber: 2" becomes "Bad token."; a message without ". " is kept whole.
    /// </summary>
    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message : message[..(end + 1)];
    }

    /// <summary>
    /// Lives for one load. ValueReader receives it to resolve names and to word its errors, so file
    /// name, object path and field appear in the same form everywhere.
    /// </summary>
    internal sealed class LoadContext(World world, string fileName, ComponentTypes types, IAssetResolver assets)
    {
        private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
        /// <summary>
        /// Components waiting for their fields, in creation order: an object's own components come
        /// before those of its children.
        /// </summary>
        private readonly List<(Component Component, JsonElement Data, string Path)> _pending = [];
        /// <summary>
        /// Root templates made by this load, each added after its whole subtree has been created.
        /// </summary>
        private readonly List<SceneObject> _templates = [];

        public World World => world;
        public IAssetResolver Assets => assets;

        public void Run(JsonElement root)
        {
            // Key checks come before anything is built, so a misspelt section stops the load while
            // the world is still untouched.
            if (root.ValueKind != JsonValueKind.Object) throw Error("(file)", "(root)", "the file must hold one JSON object");
            foreach (var property in root.EnumerateObject())
                if (!TopLevelKeys.Contains(property.Name)) throw Error("(file)", property.Name, "unknown top-level key");

            // Sections are read in this fixed order, whatever their order in the file. A missing
            // section is skipped.
            if (root.TryGetProperty("settings", out var settings)) ReadSettings(settings);
            if (root.TryGetProperty("materials", out var materials)) ReadMaterials(materials);
            if (root.TryGetProperty("templates", out var templates))
                foreach (var t in ArrayOf(templates, "(file)", "templates"))
                    _templates.Add(CreateObject(t, parent: null, parentPath: null, template: true));
            if (root.TryGetProperty("objects", out var objects))
                foreach (var o in ArrayOf(objects, "(file)", "objects"))
                    CreateObject(o, parent: null, parentPath: null, template: false);

            // Fields wait until all objects and components exist, so a field may name an object
            // that stands later in the file or a component added after its own. Setting them
            // during creation would make references depend on file order.
            foreach (var (component, data, path) in _pending) ApplyFields(component, data, path);
            // A separate pass, so a component's check runs when the fields of all the others are
            // set too. The positional pattern does not match null, which is how a component
            // reports that it found nothing wrong; an empty field name blames the component as a
            // whole.
            foreach (var (component, _, path) in _pending)
                if (component is ISceneFieldCheck check && check.FindBadField() is var (field, problem))
                {
                    var name = component.GetType().Name;
                    throw Error(path, field.Length == 0 ? name : $"{name}.{field}", problem);
                }
        }

        private void ReadSettings(JsonElement settings)
        {
            if (settings.ValueKind != JsonValueKind.Object) throw Error("(file)", "settings", "expected an object");
            foreach (var p in settings.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "dragSensitivity":
                        world.Input.DragSensitivity = (float)ValueReader.Read(typeof(float), p.Value, this, "settings", p.Name)!;
                        break;
                    case "fixedDeltaTime":
                        var step = (float)ValueReader.Read(typeof(float), p.Value, this, "settings", p.Name)!;
                        // ValueReader has already ruled out NaN and infinity, so this range test
                        // covers the remaining bad values.
                        if (step is < MinFixedDeltaTime or > MaxFixedDeltaTime)
                            throw Error("settings", p.Name, $"the physics step is {MinFixedDeltaTime.ToString(CultureInfo.InvariantCulture)} to {MaxFixedDeltaTime.ToString(CultureInfo.InvariantCulture)} seconds");
                        world.Time.FixedDeltaTime = step;
                        break;
                    default:
                        throw Error("settings", p.Name, "unknown setting");
                }
            }
        }

        private void ReadMaterials(JsonElement materials)
        {
            if (materials.ValueKind != JsonValueKind.Object) throw Error("(file)", "materials", "expected an object of named materials");
            // When a name appears twice, the later material replaces the earlier one.
            foreach (var m in materials.EnumerateObject())
                _materials[m.Name] = ReadMaterial(m.Value, $"materials/{m.Name}", m.Name);
        }

        /// <summary>
        /// Serves both the named materials of the file and those written inline in a component
        /// field, where ValueReader passes the object path and the field name instead.
        /// </summary>
        public Material ReadMaterial(JsonElement data, string path, string name)
        {
            if (data.ValueKind != JsonValueKind.Object) throw Error(path, "(material)", "expected an object");
            var material = new Material(name);
            foreach (var p in data.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "shader":
                        var shader = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw Error(path, p.Name, "expected a shader name");
                        // Checked against the fixed list in Material, not against the shaders
                        // registered with the asset resolver; those serve fields of type Shader.
                        if (!Material.Shaders.Contains(shader))
                            throw Error(path, p.Name, $"unknown shader '{shader}' (one of {string.Join(", ", Material.Shaders)})");
                        material.Shader = shader;
                        break;
                    case "color":
                        material.Color = (Color)ValueReader.Read(typeof(Color), p.Value, this, path, p.Name)!;
                        break;
                    case "colors":
                        // The inner name joins the error field, so a bad entry is reported as, for
                        // example, "colors.rim".
                        foreach (var c in ObjectOf(p.Value, path, p.Name))
                            material.SetColor(c.Name, (Color)ValueReader.Read(typeof(Color), c.Value, this, path, $"{p.Name}.{c.Name}")!);
                        break;
                    case "floats":
                        foreach (var f in ObjectOf(p.Value, path, p.Name))
                            material.SetFloat(f.Name, (float)ValueReader.Read(typeof(float), f.Value, this, path, $"{p.Name}.{f.Name}")!);
                        break;
                    case "vectors":
                        foreach (var v in ObjectOf(p.Value, path, p.Name))
                            material.SetVector(v.Name, (Vector4)ValueReader.Read(typeof(Vector4), v.Value, this, path, $"{p.Name}.{v.Name}")!);
                        break;
                    case "textures":
                        foreach (var t in ObjectOf(p.Value, path, p.Name))
                            material.SetTexture(t.Name, (ITextureSource)ValueReader.Read(typeof(ITextureSource), t.Value, this, path, $"{p.Name}.{t.Name}")!);
                        break;
                    default:
                        throw Error(path, p.Name, "unknown material property group (shader, color, colors, floats, vectors, textures)");
                }
            }
            return material;
        }

        /// <summary>
        /// Null for an unknown name; ValueReader turns that into the error because it knows the
        /// field.
        /// </summary>
        public Material? FindMaterial(string name) => _materials.GetValueOrDefault(name);

        /// <summary>
        /// Creates one object and, by recursion, its children. Component fields are only queued
        /// here. The parent is null for a root, and the template flag is passed down so a
        /// template's children are made as templates too.
        /// </summary>
        private SceneObject CreateObject(JsonElement data, Transform? parent, string? parentPath, bool template)
        {
            // Until the name has been read, errors can only point at the parent.
            var where = parentPath ?? "(root)";
            if (data.ValueKind != JsonValueKind.Object) throw Error(where, "(object)", "expected an object");
            if (!data.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String ||
                string.IsNullOrWhiteSpace(nameElement.GetString()))
                throw Error(where, "name", "every object needs a non-empty name");
            var name = nameElement.GetString()!;
            // The slash separates the steps of an object path, so a name containing one could not
            // be reached by FindObject.
            if (name.Contains('/')) throw Error(where, "name", $"'{name}': names cannot contain '/'");
            var path = parentPath is null ? name : $"{parentPath}/{name}";
            foreach (var p in data.EnumerateObject())
                if (!ObjectKeys.Contains(p.Name)) throw Error(path, p.Name, "unknown object key");

            // References find a root by name, so names must be unique across root objects and
            // templates together. Roots that survive loads do not count, as FindRoot passes over
            // them.
            if (parent is null && (FindRoot(name) is not null)) throw Error(path, "name", $"there is already a root object or template named '{name}'");
            // Siblings need distinct names for the same reason: a path such as "Room/Lamp" has to
            // mean one object.
            if (parent is not null && parent.SceneObject.Find(name) is not null) throw Error(path, "name", $"'{parentPath}' already has a child named '{name}'");

            var obj = template ? world.CreateTemplate(name) : world.CreateObject(name, parent);
            // CreateTemplate takes no parent, so a template's child is attached here, before its
            // local position, rotation and scale are set.
            if (template && parent is not null) obj.Transform.SetParent(parent);
            if (data.TryGetProperty("layer", out var layer))
            {
                var value = (int)ValueReader.Read(typeof(int), layer, this, path, "layer")!;
                // The cast to uint checks both ends at once: -1 becomes 4294967295 and fails just
                // as 32 does.
                if ((uint)value > 31) throw Error(path, "layer", $"{value} is not a layer (0 to 31)");
                obj.Layer = value;
            }
            if (data.TryGetProperty("position", out var position))
                obj.Transform.LocalPosition = (Vector3)ValueReader.Read(typeof(Vector3), position, this, path, "position")!;
            if (data.TryGetProperty("rotation", out var rotation))
                obj.Transform.LocalRotation = (Quaternion)ValueReader.Read(typeof(Quaternion), rotation, this, path, "rotation")!;
            // A single number scales all three axes: 2 gives (2, 2, 2).
            if (data.TryGetProperty("scale", out var scale))
                obj.Transform.LocalScale = scale.ValueKind == JsonValueKind.Number
                    ? new Vector3((float)ValueReader.Read(typeof(float), scale, this, path, "scale")!)
                    : (Vector3)ValueReader.Read(typeof(Vector3), scale, this, path, "scale")!;
            if (data.TryGetProperty("active", out var active) && !(bool)ValueReader.Read(typeof(bool), active, this, path, "active")!)
                obj.SetActive(false);
            if (data.TryGetProperty("keepAcrossLoads", out var keep) && (bool)ValueReader.Read(typeof(bool), keep, this, path, "keepAcrossLoads")!)
                obj.KeepAcrossLoads();

            if (data.TryGetProperty("components", out var components))
            {
                foreach (var c in ArrayOf(components, path, "components"))
                {
                    if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty(ComponentKey, out var typeName) || typeName.ValueKind != JsonValueKind.String)
                        throw Error(path, "components", $"each component is an object with a \"{ComponentKey}\" naming its class");
                    // A failed TryResolve sets the problem text, which is why it is used without a
                    // null check.
                    if (!types.TryResolve(typeName.GetString()!, out var type, out var problem)) throw Error(path, ComponentKey, problem!);
                    // The component starts with the field values of its own class; ApplyFields
                    // later changes just those the file names.
                    var component = obj.AddComponent(type!);
                    _pending.Add((component, c, path));
                }
            }
            // Children come last because they need this object's transform and its full path.
            if (data.TryGetProperty("children", out var children))
                foreach (var child in ArrayOf(children, path, "children"))
                    CreateObject(child, obj.Transform, path, template);
            return obj;
        }

        /// <summary>
        /// Sets the fields named in one component entry, in file order. Fields the entry leaves out
        /// are not touched.
        /// </summary>
        private void ApplyFields(Component component, JsonElement data, string path)
        {
            var type = component.GetType();
            foreach (var p in data.EnumerateObject())
            {
                // This key chose the class in CreateObject and is no field.
                if (p.Name == ComponentKey) continue;
                // Enabled is assigned through the component's own member instead of by reflection,
                // so this name is taken before the field lookup.
                if (p.Name == "enabled")
                {
                    component.Enabled = (bool)ValueReader.Read(typeof(bool), p.Value, this, path, $"{type.Name}.enabled")!;
                    continue;
                }
                var field = DesignerFields.Find(type, p.Name) ??
                            throw Error(path, $"{type.Name}.{p.Name}", "no such designer-set field");
                // The present value is passed along so that a nested object can be filled in on
                // top of its defaults instead of starting empty.
                field.SetValue(component, ValueReader.Read(field.FieldType, p.Value, this, path, $"{type.Name}.{p.Name}", field.GetValue(component)));
            }
        }

        /// <summary>An object of the scene or of a template, by its path from the root.</summary>
        public SceneObject? FindObject(string path)
        {
            // Only the first step is looked up among the roots; the rest goes to the object's own
            // Find. "Room/Table/Lamp" finds the root "Room" and asks it for "Table/Lamp".
            var slash = path.IndexOf('/');
            var root = FindRoot(slash < 0 ? path : path[..slash]);
            if (root is null || slash < 0) return root;
            return root.Find(path[(slash + 1)..]);
        }

        /// <summary>
        /// Looks through the world's roots first, then this load's templates, then those the world
        /// already holds.
        /// </summary>
        private SceneObject? FindRoot(string name)
        {
            // Destroyed roots that are still listed, and those carried over from an earlier scene,
            // are skipped: they neither block a name in the new file nor serve as a target for its
            // references.
            foreach (var r in world.Roots)
                if (r.Name == name && !r.IsDestroyed && !r.SurvivesLoads) return r;
            foreach (var t in _templates)
                if (t.Name == name) return t;
            foreach (var t in world.Templates)
                if (t.Name == name) return t;
            return null;
        }

        /// <summary>
        /// Returns the exception rather than throwing it, so callers can write "throw Error(...)"
        /// inside expressions and the compiler sees that the path ends.
        /// </summary>
        public SceneLoadException Error(string objectPath, string field, string problem) =>
            new($"{fileName}: {objectPath}: {field}: {problem}");

        /// <summary>
        /// Not an iterator, so a wrong kind throws at the call itself and not at the first step of
        /// the loop.
        /// </summary>
        private IEnumerable<JsonElement> ArrayOf(JsonElement element, string path, string field) =>
            element.ValueKind == JsonValueKind.Array ? element.EnumerateArray() : throw Error(path, field, "expected an array");

        private IEnumerable<JsonProperty> ObjectOf(JsonElement element, string path, string field) =>
            element.ValueKind == JsonValueKind.Object ? element.EnumerateObject() : throw Error(path, field, "expected an object");
    }
}

/// <summary>The fields a scene file may set: public instance fields and those marked <see cref="SceneFieldAttribute"/>.</summary>
internal static class DesignerFields
{
    /// <summary>
    /// Finds a field by its exact, case-sensitive name, or returns null when there is none or it is
    /// not open to scene files. Properties are not considered.
    /// </summary>
    public static FieldInfo? Find(Type type, string name)
    {
        // Walks from the class up to its bases one level at a time, because reflection does not
        // return a base class's private fields when asked on the derived type.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var field = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (field is null) continue;
            // The nearest declaration decides. If it is neither public nor marked, the answer is
            // null, even when a base class has a usable field of the same name.
            return field.IsPublic || field.IsDefined(typeof(SceneFieldAttribute)) ? field : null;
        }
        return null;
    }
}
