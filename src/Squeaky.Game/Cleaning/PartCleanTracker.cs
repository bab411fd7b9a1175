using System.Numerics;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

/// <summary>
/// Watches each named part of the model during an attempt. The first time a part's remaining dirt falls to
/// <see cref="CleanShare"/> or less, it sparkles and <see cref="PartCleaned"/> is raised; once per part per attempt.
/// </summary>
public sealed class PartCleanTracker : Component, IAfterPainting
{
    /// <summary>The remaining dirt at which a part counts as clean: a few specks no player would notice.</summary>
    public const float CleanShare = 0.005f;

    private static Action<CleanPart>[] _partCleaned = [];

    /// <summary>A burst played at each part as it comes clean; optional.</summary>
    [SceneField] private ParticleEmitter? sparkle;

    private PartCoverage? _parts;
    private PaintableModel? _model;
    private bool[] _done = [];

    /// <summary>Raised on the main thread, after the frame's washing, for each part that has just come clean.</summary>
    public static event Action<CleanPart> PartCleaned
    {
        add => HandlerList.Add(ref _partCleaned, value);
        remove => HandlerList.Remove(ref _partCleaned, value);
    }

    /// <summary>Parts cleaned completely in the current (or last) attempt.</summary>
    public int CleanedCount { get; private set; }

    /// <summary>Parts of the current model that water can reach.</summary>
    public int PartCount { get; private set; }

    internal static int HandlerCount => _partCleaned.Length;

    /// <summary>Runs when enabled: follows the starts of attempts and joins the after-painting check.</summary>
    protected override void OnEnable()
    {
        GameEvents.OnStartCleaning += BeginAttempt;
        World.Service<AfterPaintingStep>().Add(this);
    }

    /// <summary>Runs when disabled.</summary>
    protected override void OnDisable()
    {
        GameEvents.OnStartCleaning -= BeginAttempt;
        World.Service<AfterPaintingStep>().Remove(this);
    }

    /// <summary>Takes the model's part counters and forgets the last attempt's clean parts.</summary>
    private void BeginAttempt(PaintableModel model)
    {
        _model = model;
        _parts = model.IsAlive ? model.GetComponent<ChannelCounter>()?.Parts : null;
        var count = _parts?.Count ?? 0;
        _done = new bool[count];
        CleanedCount = 0;
        PartCount = 0;
        for (var p = 0; p < count; p++)
        {
            // A part without reachable surface, or one already clean, has nothing left to come clean.
            _done[p] = !_parts!.HasSurface(p) || _parts.Ratio(p) <= CleanShare;
            if (_parts.HasSurface(p)) PartCount++;
        }
    }

    /// <summary>Where the part shows to the camera: its point nearest the camera, in world space.</summary>
    private Vector3 FacingPoint(int part)
    {
        var toWorld = _model!.Transform.LocalToWorldMatrix;
        if (Camera.MainOf(World) is not { } camera || !Matrix4x4.Invert(toWorld, out var toModel))
            return Vector3.Transform(_parts!.Centre(part), toWorld);
        var towardsCamera = Vector3.TransformNormal(camera.Transform.Position - _model.Transform.Position, toModel);
        return Vector3.Transform(_parts!.FarthestPoint(part, towardsCamera), toWorld);
    }

    /// <summary>Called after each frame's painting: fires for parts that have come clean during this attempt.</summary>
    public void AfterPainting()
    {
        if (_parts is null || !IsAlive || !Enabled || GameManager.CurrentState != GameState.InGame) return;
        if (_model is null || !_model.IsAlive) return;
        for (var p = 0; p < _done.Length; p++)
        {
            if (_done[p] || _parts.Ratio(p) > CleanShare) continue;
            _done[p] = true;
            CleanedCount++;
            var position = FacingPoint(p);
            if (sparkle.IsAlive())
            {
                sparkle.Transform.Position = position;
                sparkle.Stop(withChildren: true);
                sparkle.Play(withChildren: true);
            }
            var moment = new CleanPart(_parts.Name(p), position, CleanedCount, PartCount);
            foreach (var handler in Volatile.Read(ref _partCleaned)) handler(moment);
        }
    }
}
