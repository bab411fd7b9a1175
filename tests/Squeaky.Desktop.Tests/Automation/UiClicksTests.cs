/*
 * Builds a two-page menu in a headless world, clicks three paths through UiClicks, and checks both
 * the returned flags and the trace file. AddPage nests one button under each page, which gives
 * paths such as Menus/Home/Start. The file is read only once the using block has disposed
 * RunTrace, then the host, then the writer.
 */
using System.Numerics;
using Squeaky.Desktop.Running;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Input;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Desktop.Tests.Automation;

public sealed class UiClicksTests
{
    [Fact]
    public void A_click_that_fires_writes_its_path_into_the_trace_and_one_that_does_not_writes_nothing()
    {
        var folder = Directory.CreateTempSubdirectory("squeaky-click-").FullName;
        var tracePath = Path.Combine(folder, "trace.jsonl");
        var log = new Squeaky.Platform.Logging.Log();
        var prefs = Squeaky.Platform.Prefs.PreferenceStore.Open(folder, log);
        var analytics = new Squeaky.Platform.Analytics.JsonLinesAnalytics(folder, log, "session", () => DateTime.UnixEpoch);
        using (var trace = new TraceWriter(tracePath))
        using (var host = new HeadlessHost(prefs: prefs, analytics: analytics))
        using (new RunTrace(trace, host.World, prefs, analytics))
        {
            var menus = host.World.CreateObject("Menus");
            AddPage(host.World, menus, "Home", "Start", open: true, []);
            AddPage(host.World, menus, "EndWin", "Continue", open: false, []);
            // The expected trace line says frame 3 because three frames run before the click, so
            // the two numbers must change together.
            host.RunFrames(3);
            Assert.True(UiClicks.Click(host.World, "Menus/Home/Start"));
            Assert.False(UiClicks.Click(host.World, "Menus/EndWin/Continue"));
            // Home is open but carries no Button itself, so naming the page alone must return
            // false.
            Assert.False(UiClicks.Click(host.World, "Menus/Home"));
        }

        Assert.Equal(["""{"frame":3,"type":"click","path":"Menus/Home/Start"}"""], File.ReadAllLines(tracePath));
        Directory.Delete(folder, recursive: true);
    }

    private static void AddPage(World world, SceneObject menus, string page, string buttonName, bool open, List<string> clicks)
    {
        var obj = world.CreateObject(page, menus.Transform);
        // A closed page still gets its button, so EndWin's path exists and only the disabled
        // canvas and zero alpha set it apart.
        obj.AddComponent<Canvas>().Enabled = open;
        obj.AddComponent<CanvasGroup>().alpha = open ? 1f : 0f;
        var button = world.CreateObject(buttonName, obj.Transform);
        var rect = button.AddComponent<UIRect>();
        rect.size = new Vector2(240, 90);
        button.AddComponent<Image>();
        var control = button.AddComponent<Button>();
        control.AddListener(() => clicks.Add(buttonName == "Start" ? "Start" : page));
    }
}
