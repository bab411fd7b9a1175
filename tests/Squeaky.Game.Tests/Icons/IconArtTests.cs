/*
 * Registers the painted icons with an asset library, resolves each through the "procedural:"
 * prefix as a scene would, and inspects the alpha of the resulting pixels.
 */
using Squeaky.Game.Icons;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.SceneFiles;

namespace Squeaky.Game.Tests.Icons;

/// <summary>The icons the game paints for itself: each reachable by the scene's name for it, and actually drawn.</summary>
public sealed class IconArtTests
{
    [Fact]
    public void Every_icon_resolves_as_a_square_picture_with_a_clear_rim_and_a_solid_shape()
    {
        var assets = new AssetLibrary();
        IconArt.Register(assets);

        string[] needed = ["Icon/WaterVolume", "Icon/SprayPower", "Icon/SprayRadius", "Icon/FeverMode", "Icon/Hand", "Icon/Coin", "Icon/Drop"];
        // The needed names must be among the registered ones; further names are allowed, and the
        // loop checks them as well.
        Assert.Subset(IconArt.Names.ToHashSet(), needed.ToHashSet());
        foreach (var name in IconArt.Names)
        {
            var texture = Assert.IsType<Texture2D>(assets.ResolveTexture("procedural:" + name, out var problem), exactMatch: false);
            Assert.Null(problem);
            Assert.Equal(texture.Width, texture.Height);
            // Pixels take four bytes with alpha last, so pixel 2 has its alpha at byte 11.
            var alpha = Enumerable.Range(0, texture.Width * texture.Height).Select(i => texture.Data[i * 4 + 3]).ToArray();
            Assert.Equal(0, alpha[0]);
            Assert.Equal(0, alpha[^1]);
            // Counts fully opaque pixels only, leaving out soft edges. A 64 x 64 icon would need
            // from 615 to 3686 of them, which rules out both an empty picture and a filled square.
            var solid = alpha.Count(a => a == 255) / (double)alpha.Length;
            Assert.InRange(solid, 0.15, 0.9);
        }
    }
}
