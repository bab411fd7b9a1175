using System.Numerics;
using Squeaky.Desktop.Window;
using Squeaky.Platform.Core;
using Squeaky.Platform.Hosting;
using Material = Squeaky.Platform.Rendering.Material;
using Texture2D = Squeaky.Platform.Rendering.Texture2D;
using static Squeaky.Desktop.Tests.Window.TestScene;

namespace Squeaky.Desktop.Tests.Window;

/// <summary>The grime shader's glow of the last dirt, drawn in the real window.</summary>
[Collection(DisplayCollection.Name)]
public sealed class DirtGlowWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"squeaky-glow-{Guid.NewGuid():N}");

    // The fixture makes sure a display exists before any window opens.
    public DirtGlowWindowTests(Xvfb display) => _ = display;

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// On a yellow surface the glowing grime turns towards blue, the complement, and grows brighter; where the
    /// surface is clean the glow adds nothing.
    /// </summary>
    [DisplayFact]
    public void Glowing_grime_lights_up_in_the_complement_of_the_surface_and_clean_surface_stays_as_it_was()
    {
        var plain = Draw(glow: 0f);
        var glowing = Draw(glow: 1f);

        var dirtyPlain = plain.Mean(250, 250, 40, 40);
        var dirtyGlowing = glowing.Mean(250, 250, 40, 40);
        Assert.True(dirtyGlowing.Z > dirtyPlain.Z + 0.1f,
            $"The glowing grime should be bluer: {Picture.Describe(dirtyGlowing)} against {Picture.Describe(dirtyPlain)}.");
        Assert.True(dirtyGlowing.X + dirtyGlowing.Y + dirtyGlowing.Z > dirtyPlain.X + dirtyPlain.Y + dirtyPlain.Z + 0.1f,
            "The glowing grime should be brighter.");

        var cleanPlain = plain.Mean(250, 650, 40, 40);
        var cleanGlowing = glowing.Mean(250, 650, 40, 40);
        Assert.True(Vector4.Distance(cleanPlain, cleanGlowing) < 0.02f,
            $"Clean surface should not glow: {Picture.Describe(cleanGlowing)} against {Picture.Describe(cleanPlain)}.");
    }

    /// <summary>A yellow quad, dirty in its top half (v at or above 0.5), with the glow at the given strength.</summary>
    private Picture Draw(float glow)
    {
        using var host = new HeadlessHost();
        var world = host.World;
        AddCamera(world, new Vector3(0, 0, -5));
        AddSun(world);
        var mask = new Texture2D("mask", 8, 8) { Repeat = false };
        for (var i = 0; i < mask.Data.Length; i += 4)
        {
            var row = i / 4 / mask.Width;
            mask.Data[i] = mask.Data[i + 1] = mask.Data[i + 2] = 255;
            mask.Data[i + 3] = row >= 4 ? (byte)255 : (byte)0;
        }
        var grime = new Material("grime", Material.GrimeShader) { Color = new Color(1f, 0.85f, 0.2f) };
        grime.SetTexture("_MaskTex", mask);
        grime.SetColor("_GrimeColor", new Color(0.37f, 0.25f, 0.16f));
        grime.SetFloat(DirtGlow.GlowProperty, glow);
        // At time 0 the pulse sits at its middle.
        grime.SetFloat(DirtGlow.GlowTimeProperty, 0f);
        AddMesh(world, "Quad", FacingQuad(), Vector3.Zero, grime);

        var shot = Path.Combine(_folder, $"glow-{glow}.png");
        Assert.Equal(0, WindowHost.Run(host, new WindowRunOptions(10, new Dictionary<int, string> { [8] = shot }, UseScriptedPointer: true)));
        return Picture.Load(shot);
    }
}
