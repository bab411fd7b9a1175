using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Running;
using Squeaky.Benchmarks;

// `--quick` runs every quick figure side by side and prints `name value` lines last (`--only a,b` just those
// names); anything else goes to BenchmarkDotNet.
if (args.Contains("--quick"))
{
    var only = args.SkipWhile(a => a != "--only").Skip(1).FirstOrDefault()?.Split(',', StringSplitOptions.RemoveEmptyEntries);
    var figures = typeof(IQuickFigure).Assembly.GetTypes()
        .Where(t => typeof(IQuickFigure).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .Select(t => (IQuickFigure)Activator.CreateInstance(t)!)
        .ToList();
    var results = new List<(string Name, double Value)>();
    // With `--only`, a figure that says it yields the name is enough; otherwise those that do not say must run.
    var declared = only is not null && only.All(name => figures.Any(f => f.Names?.Contains(name) == true));
    foreach (var figure in figures)
    {
        if (only is not null && (figure.Names is { } names ? !names.Intersect(only).Any() : declared)) continue;
        foreach (var (name, value) in figure.Measure())
        {
            if (only is not null && !only.Contains(name)) continue;
            results.Add((name, value));
        }
    }
    foreach (var (name, value) in results)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###}"));
    return 0;
}

BenchmarkSwitcher.FromAssembly(Assembly.GetExecutingAssembly()).Run(args);
return 0;
