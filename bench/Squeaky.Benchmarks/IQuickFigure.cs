namespace Squeaky.Benchmarks;

/// <summary>
/// One or more figures of the quick mode: a short side-by-side measurement that checks its own results agree
/// before it reports a ratio or a time.
/// </summary>
public interface IQuickFigure
{
    IEnumerable<(string Name, double Value)> Measure();

    /// <summary>
    /// The names <see cref="Measure"/> yields, when known up front: `--only` then skips the figures that do not
    /// yield the name asked for. Null means unknown: such a figure runs unless another says it yields the name.
    /// </summary>
    IReadOnlyList<string>? Names => null;
}
