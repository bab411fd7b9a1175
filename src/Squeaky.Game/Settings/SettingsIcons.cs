using System.Numerics;
using Squeaky.Game.Icons;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.SceneFiles;
using static Squeaky.Game.Icons.Shapes;

namespace Squeaky.Game.Settings;

/// <summary>The settings page's icons, painted in code: the gear that opens it and the tick of a switched-on toggle.</summary>
public static class SettingsIcons
{
    private const int Size = 128;

    private static readonly Color Ink = new(0x1f / 255f, 0x2d / 255f, 0x4d / 255f);
    private static readonly Lazy<Texture2D> GearTexture = new(Gear);
    private static readonly Lazy<Texture2D> CheckTexture = new(Check);

    /// <summary>Makes the icons available to scene files as "procedural:Icon/Gear" and "procedural:Icon/Check", painted ahead on worker threads.</summary>
    public static void Register(AssetLibrary assets)
    {
        assets.RegisterTextureAhead("Icon/Gear", GearTexture);
        assets.RegisterTextureAhead("Icon/Check", CheckTexture);
    }

    /// <summary>Eight teeth around a ring with a hole.</summary>
    private static Texture2D Gear()
    {
        var centre = new Vector2(0.5f);
        float Teeth(Vector2 p)
        {
            var d = Circle(p, centre, 0.3f);
            for (var i = 0; i < 8; i++)
            {
                var angle = i * MathF.Tau / 8f;
                var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                d = Union(d, Capsule(p, centre + direction * 0.3f, centre + direction * 0.38f, 0.065f));
            }
            return d;
        }
        float Body(Vector2 p) => Subtract(Teeth(p), Circle(p, centre, 0.12f));
        var canvas = new IconCanvas(Size, Ink);
        canvas.Fill(Body, Ink);
        canvas.Fill(p => Subtract(Circle(p, centre, 0.22f), Circle(p, centre, 0.12f)), new Color(0.62f, 0.7f, 0.82f));
        return canvas.ToTexture("Icon/Gear");
    }

    /// <summary>A white tick on a green rounded square.</summary>
    private static Texture2D Check()
    {
        var canvas = new IconCanvas(Size, Ink);
        canvas.Fill(p => RoundedBox(p, new Vector2(0.5f), new Vector2(0.46f), 0.16f), new Color(0.18f, 0.76f, 0.49f));
        canvas.Fill(p => Union(Capsule(p, new(0.27f, 0.52f), new(0.43f, 0.34f), 0.065f),
            Capsule(p, new(0.43f, 0.34f), new(0.74f, 0.68f), 0.065f)), Color.White);
        return canvas.ToTexture("Icon/Check");
    }
}
