using Squeaky.Platform.Import;

/// <summary>
/// A model file a player brought, read and ready to become a level: the imported model and its settings. Read
/// on any thread; turning it into a level template happens on the world's thread.
/// </summary>
public sealed record ImportedLevel(string Path, ImportedModel Model, LevelSettingsFile Settings)
{
    /// <summary>The name the level goes by when its settings give none: the file's own.</summary>
    public string DefaultName => System.IO.Path.GetFileNameWithoutExtension(Path);

    /// <summary>Imports the model and reads the settings beside it.</summary>
    /// <exception cref="ModelImportException">Either cannot be used; one line naming the file and the problem.</exception>
    public static ImportedLevel Read(string path)
    {
        var model = ModelImporter.Import(path, Squeaky.Game.Models.LevelModels.LargestSide);
        try
        {
            return new ImportedLevel(path, model, LevelSettingsFile.ReadBeside(path));
        }
        catch (InvalidDataException e)
        {
            throw new ModelImportException(System.IO.Path.GetFileName(LevelSettingsFile.PathFor(path)), e.Message[(e.Message.IndexOf(": ", StringComparison.Ordinal) + 2)..]);
        }
    }
}
