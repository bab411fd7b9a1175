using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

namespace Squeaky.Desktop.Tests.Window;

/// <summary>Small worlds built in code for the window tests.</summary>
internal static class TestScene
{
    public static readonly Color Sky = new(0.42f, 0.65f, 0.95f);

    public static Camera AddCamera(World world, Vector3 position)
    {
        var obj = world.CreateObject("Camera");
        obj.Transform.Position = position;
        var camera = obj.AddComponent<Camera>();
        camera.clearColor = Sky;
        return camera;
    }

    /// <summary>A sun shining from the upper left, behind the camera: it travels right, down and forward.</summary>
    public static DirectionalLight AddSun(World world)
    {
        var obj = world.CreateObject("Sun");
        obj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(float.DegreesToRadians(30), float.DegreesToRadians(50), 0);
        return obj.AddComponent<DirectionalLight>();
    }

    public static SceneObject AddMesh(World world, string name, Mesh mesh, Vector3 position, Material material)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().mesh = mesh;
        obj.AddComponent<MeshRenderer>().material = material;
        return obj;
    }

    public static Material Lit(string name, Color color) => new(name) { Color = color };

    /// <summary>
    /// A square in the XY plane facing the camera (towards -Z), 4 units wide, with v = 0 along its bottom edge and
    /// v = 1 along its top.
    /// </summary>
    public static Mesh FacingQuad()
    {
        Vector3[] positions = [new(-2, -2, 0), new(2, -2, 0), new(2, 2, 0), new(-2, 2, 0)];
        Vector3[] normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        Vector2[] uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        return new Mesh("quad", positions, normals, uv, [0, 2, 1, 0, 3, 2]);
    }
}
