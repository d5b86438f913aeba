using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>Marks a pool member; its end-of-life event hands the object back.</summary>
public sealed class PoolObject : Behaviour
{
    public void AddPool() => Pool.instance?.SetObject(GameObject);
}
