using Redline.Runtime;

namespace Redline;

/// <summary>Fails loudly in the log when the packaged data the traffic needs is missing.</summary>
public sealed class PackagedAssetsCheck : Behaviour
{
    protected override void Awake()
    {
        if (Globalizer.Current == null) Game.Log.Warning("No country catalogue is packaged; traffic flies no flags.");
    }
}
