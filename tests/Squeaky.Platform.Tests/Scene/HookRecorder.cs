/*
 * Lets tests compare the hooks a component received, in order, with an expected list. Every hook
 * goes through Note, and a test may give several recorders one list to see how their hooks
 * interleave.
 */
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Tests.Scene;

/// <summary>Writes every hook it gets into a shared journal, tagged with its own name.</summary>
internal sealed class HookRecorder : Component
{
    public List<string> journal = [];
    public string tag = "";
    public Action<HookRecorder>? onUpdate;

    /// <summary>
    /// With an empty tag the entry is the bare hook name; with the tag "3" it reads "3.Update".
    /// </summary>
    private void Note(string hook) => journal.Add(tag.Length == 0 ? hook : $"{tag}.{hook}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update()
    {
        Note("Update");
        // Runs after the note, so Update is in the journal before anything the callback causes.
        onUpdate?.Invoke(this);
    }
    protected internal override void EarlyUpdate() => Note("EarlyUpdate");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
