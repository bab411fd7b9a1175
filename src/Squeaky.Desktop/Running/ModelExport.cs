/*
 * Turns a built-in level model, picked by name, into export parts and hands them to the writer
 * that the path's extension selects; an unknown name or extension throws a UsageException before
 * any writer runs.
 */
using Squeaky.Desktop.Cli;
using Squeaky.Game.Models;
using Squeaky.Platform.Import;

namespace Squeaky.Desktop.Running;

/// <summary>--export-model NAME PATH: writes a built-in level model as a file a player could import, as a sample.</summary>
internal static class ModelExport
{
    public static int Run(string name, string path)
    {
        if (!LevelModels.Names.Contains(name))
            throw new UsageException($"--export-model: there is no built-in model '{name}' ({string.Join(", ", LevelModels.Names)})");
        var parts = ExportParts.Of(LevelModels.Build(name));
        // A path of "out/cup.obj" splits into folder "out" and stem "cup"; a bare "cup.obj" gives
        // an empty folder.
        var folder = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileNameWithoutExtension(path);
        // Lowercased so that ".GLB" matches too; a path without an extension falls through to the
        // refusal.
        switch (Path.GetExtension(path).ToLowerInvariant())
        {
            case ".glb":
                GltfWriter.WriteGlb(path, parts);
                break;
            case ".gltf":
                GltfWriter.WriteGltf(folder, stem, parts);
                break;
            case ".obj":
                ObjWriter.Write(folder, stem, parts);
                break;
            default:
                throw new UsageException($"--export-model '{path}': name a .glb, .gltf or .obj file");
        }
        Console.WriteLine($"wrote {name} to {path}");
        return 0;
    }
}
