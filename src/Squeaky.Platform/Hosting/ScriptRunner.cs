using System.Reflection;
using Squeaky.Platform.Input;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Hosting;

/// <summary>
/// Plays an input script into a world: pointer steps drive the scripted pointer, key and gamepad steps the scripted
/// keyboard and pad, invoke steps call a public parameterless method, as a player pressing a control would; click
/// and snapshot steps act on the UI (snapshots go to the trace). A step whose target is missing stops the run.
/// </summary>
public sealed class ScriptRunner(IReadOnlyList<ScriptStep> steps, World world, ScriptedPointer pointer, IReadOnlyList<Assembly> assemblies,
    TraceWriter? trace = null)
{
    private readonly UiScriptActions _ui = new(world, pointer, trace);
    private readonly DeviceScriptActions _devices = new(pointer);
    private int _next;

    /// <summary>Applies every step due at the start of <paramref name="frame"/>.</summary>
    public void BeforeFrame(int frame)
    {
        _ui.BeforeFrame(frame);
        _devices.BeforeFrame(frame);
        while (_next < steps.Count && steps[_next].Frame <= frame)
        {
            var step = steps[_next++];
            switch (step)
            {
                case PointerStep p:
                    var pixels = new System.Numerics.Vector2(p.Viewport.X * world.Screen.Width, p.Viewport.Y * world.Screen.Height);
                    if (p.Action == PointerAction.Down) pointer.Press(pixels);
                    else if (p.Action == PointerAction.Move) pointer.Move(pixels);
                    else pointer.Release(pixels);
                    break;
                case InvokeStep i:
                    Invoke(i);
                    break;
                case ClickStep c:
                    _ui.Click(c);
                    break;
                case SnapshotStep s:
                    _ui.Snapshot(s);
                    break;
                case KeyStep k:
                    _devices.Key(k);
                    break;
                case GamepadStep g:
                    _devices.Gamepad(g);
                    break;
            }
        }
    }

    public bool Finished => _next >= steps.Count;

    private void Invoke(InvokeStep step)
    {
        InputScriptException Fail(string problem) => new($"{step.Describe()}: \"{step.Target}\": {problem}");
        var dot = step.Target.LastIndexOf('.');
        var methodName = step.Target[(dot + 1)..];
        var left = step.Target[..dot];
        var slash = left.LastIndexOf('/');
        var typeName = slash < 0 ? left : left[(slash + 1)..];

        object? target;
        Type type;
        if (slash >= 0)
        {
            var path = left[..slash];
            var obj = world.FindByPath(path) ?? throw Fail($"no object at '{path}'");
            var component = obj.Components.FirstOrDefault(c => c.IsAlive && NameMatches(c.GetType(), typeName))
                            ?? throw Fail($"'{path}' has no {typeName} component");
            if (!component.IsActiveAndEnabled) throw Fail($"the {typeName} on '{path}' is not active");
            target = component;
            type = component.GetType();
        }
        else
        {
            var matches = world.FindAll<Component>().Where(c => NameMatches(c.GetType(), typeName)).ToList();
            if (matches.Count > 1) throw Fail($"there are {matches.Count} active {typeName} components; give the object path");
            if (matches.Count == 1)
            {
                target = matches[0];
                type = target.GetType();
            }
            else
            {
                var staticType = assemblies.SelectMany(a => a.GetTypes())
                    .FirstOrDefault(t => t is { IsAbstract: true, IsSealed: true } && NameMatches(t, typeName));
                if (staticType is null)
                    throw Fail($"no active {typeName} component and no static type of that name");
                target = null;
                type = staticType;
            }
        }

        var flags = BindingFlags.Public | (target is null ? BindingFlags.Static : BindingFlags.Instance);
        var method = FindMethod(type, methodName, flags)
                     ?? throw Fail($"{type.Name} has no public parameterless method {methodName}");
        if (method.ContainsGenericParameters) throw Fail($"{type.Name}.{methodName} is generic; a script calls plain methods only");
        if (method.ReturnType.IsByRef || method.ReturnType.IsByRefLike || method.ReturnType.IsPointer)
            throw Fail($"{type.Name}.{methodName} returns a value a script cannot take");
        using var current = world.MakeCurrent();
        // Unwrapped, so what the method throws reaches the caller as itself (a script error stays a script error).
        method.Invoke(target, BindingFlags.DoNotWrapExceptions, binder: null, parameters: null, culture: null);
    }

    /// <summary>The one public method of that name without parameters, or null; a generic one is found too, to be refused.</summary>
    private static MethodInfo? FindMethod(Type type, string name, BindingFlags flags)
    {
        MethodInfo? found = null;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != name || m.GetParameters().Length != 0) continue;
            // A plain method wins over a generic one; of two hidden by name, the most derived is what a caller sees.
            if (found is null || found.IsGenericMethodDefinition && !m.IsGenericMethodDefinition ||
                found.IsGenericMethodDefinition == m.IsGenericMethodDefinition && m.DeclaringType!.IsSubclassOf(found.DeclaringType!))
                found = m;
        }
        return found;
    }

    private static bool NameMatches(Type type, string name) => type.Name == name || type.FullName == name;
}
