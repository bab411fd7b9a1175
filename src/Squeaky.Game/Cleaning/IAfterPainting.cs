/// <summary>A component checked in the <see cref="AfterPaintingStep"/> of every frame while it is enabled.</summary>
public interface IAfterPainting
{
    void AfterPainting();
}
