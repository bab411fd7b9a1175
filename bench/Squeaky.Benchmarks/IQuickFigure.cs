namespace Squeaky.Benchmarks;

/// <summary>
/// One or more figures of the quick mode: a short side-by-side measurement that checks its own results agree
/// before it reports a ratio or a time.
/// </summary>
public interface IQuickFigure
{
    IEnumerable<(string Name, double Value)> Measure();
}
