using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Import;

/// <summary>
/// A model ready to be a level: its mesh centred on the origin and scaled to the game's model size, with one
/// named part per node, group or material, mask-ready texture coordinates and each part's clean colour; when the
/// file had pictures, <see cref="BaseTexture"/> holds them baked into the mesh's own texture coordinates.
/// <see cref="Warnings"/> says what was left out (a picture in a format the game does not read, say).
/// </summary>
public sealed record ImportedModel(Mesh Mesh, Texture2D? BaseTexture, bool BuiltAtlas, IReadOnlyList<string> Warnings);
