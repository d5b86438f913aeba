using Redline.Runtime;

namespace Redline;

/// <summary>Counts play time toward the hourly backup of the save.</summary>
public sealed class SaveBackupTimer : Behaviour
{
    SaveBackupService? service;

    protected override void Awake() => service = SaveBackupService.Of(Game);

    // The hour is the running game's, adverts included.
    protected override bool RunsWhileSuspended => true;

    protected override void Update() => service?.AddPlayTime(Time.UnscaledDeltaTime);
}
