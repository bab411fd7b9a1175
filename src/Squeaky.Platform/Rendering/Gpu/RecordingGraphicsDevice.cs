using Squeaky.Platform.Logging;

namespace Squeaky.Platform.Rendering.Gpu;

/// <summary>
/// The device of a run without a window: checks every command list as the GPU device does, keeps what it was
/// asked to run (the latest <see cref="Capacity"/> commands) and draws nothing, which it says once in the log.
/// </summary>
public sealed class RecordingGraphicsDevice(Log log) : IGraphicsDevice
{
    public const int Capacity = 10_000;
    public const string NothingDrawnMessage = "Graphics: headless run, GPU work is checked and recorded but nothing is drawn.";

    private static readonly IReadOnlyDictionary<string, object> NoProperties = new Dictionary<string, object>();

    private readonly List<RecordedGpuCommand> _commands = [];
    private readonly List<RenderTexture> _released = [];
    private bool _announced;

    public IReadOnlyList<RecordedGpuCommand> Commands => _commands;

    /// <summary>How many command lists have run.</summary>
    public int Executions { get; private set; }

    public IReadOnlyList<RenderTexture> Released => _released;

    public void Execute(CommandBuffer buffer)
    {
        CommandChecks.Validate(buffer);
        Announce();
        Executions++;
        var commands = buffer.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            Add(new RecordedGpuCommand(buffer.Name, c.Kind, c.Target, c.Source, c.Renderer, c.Material?.Name, c.SubMeshIndex,
                c.ShaderPass, c.Material?.PropertyValues() ?? NoProperties));
        }
    }

    public void Blit(ITexture source, RenderTexture destination)
    {
        CommandChecks.ValidateBlit(source, destination);
        Announce();
        Add(new RecordedGpuCommand(null, GpuCommandKind.Blit, destination, source, null, null, 0, -1, NoProperties));
    }

    public void Release(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.IsReleased) return;
        texture.IsReleased = true;
        _released.Add(texture);
    }

    public void ReadPixels(RenderTexture texture, Span<byte> rgba) =>
        throw new NotSupportedException("The headless graphics device draws nothing, so it has no pixels to read.");

    /// <summary>Forgets what was recorded so far.</summary>
    public void ClearRecord() => _commands.Clear();

    private void Add(RecordedGpuCommand command)
    {
        if (_commands.Count == Capacity) _commands.RemoveRange(0, Capacity / 2);
        _commands.Add(command);
    }

    private void Announce()
    {
        if (_announced) return;
        _announced = true;
        log.Info(NothingDrawnMessage);
    }
}
