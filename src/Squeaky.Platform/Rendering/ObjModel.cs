namespace Squeaky.Platform.Rendering;

/// <summary>
/// An OBJ file as read: its mesh, the group ("g" or "o") and material ("usemtl") of each triangle (-1 for none,
/// else an index into the names in order of first use) and the material files ("mtllib") it names.
/// </summary>
public sealed record ObjModel(
    Mesh Mesh,
    IReadOnlyList<string> Groups,
    int[] GroupOfTriangle,
    IReadOnlyList<string> Materials,
    int[] MaterialOfTriangle,
    IReadOnlyList<string> MaterialLibraries);
