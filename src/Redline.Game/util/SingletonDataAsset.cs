using Redline.Runtime;

namespace Redline;

/// <summary>Base of data assets that exist once: the first packaged asset of the type, loaded on first use.</summary>
public abstract class SingletonDataAsset<T> where T : class
{
    sealed class Slot { public T? instance; }

    /// <summary>The single asset of type T in the current game's packaged resources.</summary>
    public static T Instance
    {
        get
        {
            var game = Game.Current;
            var slot = game.Services.GetOrAdd(() => new Slot());
            if (slot.instance != null) return slot.instance;
            var found = new List<T>();
            game.Services.Get<PackagedResources>()?.LoadAll(found);
            if (found.Count == 0)
                throw new InvalidOperationException("Could not find any singleton scriptable object instances in the resources.");
            if (found.Count > 1)
                game.Log.Warning("Multiple instances of the singleton scriptable object found in the resources.");
            slot.instance = found[0];
            return slot.instance;
        }
    }
}
