namespace Redline;

/// <summary>The data assets packaged with the game, by type (filled once when the game's content is installed).</summary>
public sealed class PackagedResources
{
    readonly List<object> assets = new();
    public void Add(object asset) => assets.Add(asset);
    public void LoadAll<T>(List<T> into) where T : class
    {
        foreach (var a in assets) if (a is T t) into.Add(t);
    }
}
