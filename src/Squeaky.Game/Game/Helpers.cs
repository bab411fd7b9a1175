using System.Globalization;
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;
using Plane = Squeaky.Platform.Physics.Plane;

namespace Brio;

/// <summary>Small general-purpose operations: mapping, damping, canvas-group switching, screen-to-plane projection.</summary>
public static class Helpers
{
    private static readonly Color DebugRayColor = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>Maps [0, 1] onto [-1, 1]; anything outside the unit interval is an error and gives 0.</summary>
    public static float Min1_To_1_From_0_To_1(float value01)
    {
        if (value01 > 1 || value01 < 0)
        {
            World.Current.Log.Error($"Value {value01.ToString(CultureInfo.InvariantCulture)} is not of unit length.");
            return 0;
        }
        return value01 + value01 - 1;
    }

    /// <summary>Switches a canvas group fully on or off at once.</summary>
    public static void SetFadesetValueImmediate(CanvasGroup canvasGroup, bool value)
    {
        canvasGroup.Interactable = value;
        canvasGroup.BlocksPointer = value;
        canvasGroup.Alpha = value ? 1 : 0;
    }

    /// <summary>Frame-rate independent smoothing: <paramref name="smoothing"/> is the share left after one second.</summary>
    public static Quaternion Damp(Quaternion source, Quaternion target, float smoothing, float dt) =>
        Quaternion.Lerp(source, target, 1 - MathF.Pow(smoothing, dt));

    public static Vector3 Damp(Vector3 source, Vector3 target, float smoothing, float dt) =>
        source + (target - source) * (1 - MathF.Pow(smoothing, dt));

    public static bool GetScreenPositionOnXYPlane(Camera? camera, Vector3 screenPosition, Plane xyPlane, out Vector3 result)
    {
        var log = World.Current.Log;
        // A destroyed camera has no pose worth casting from: it counts as none.
        if (!camera.IsAlive())
        {
            log.Error("Cannot cast rays to determine position without a non null camera.");
            result = Vector3.Zero;
            return false;
        }
        var ray = camera.ScreenPointToRay(screenPosition);
        camera.World.Debug.Ray(ray.Origin, ray.Direction * 10, DebugRayColor);
        if (xyPlane.Raycast(ray, out var enter))
        {
            result = ray.GetPoint(enter);
            return true;
        }
        log.Error("Raycast for finding a position on the XY plane did not hit the plane.");
        result = Vector3.Zero;
        return false;
    }

    public static bool RandomBool() => World.Current.Random.Value() >= 0.5f;
}
