using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>The endless road: pieces laid end to end along +z; the rearmost jumps to the front.</summary>
public sealed class GroundManager : Behaviour
{
    public List<GameObject> grounds = new();

    protected override void Awake()
    {
        for (int i = 1; i < grounds.Count; i++)
        {
            var prev = grounds[i - 1].Transform.Position;
            grounds[i].Transform.Position = prev + new Vector3(0f, 0f, LengthOf(grounds[i]));
        }
    }

    public static float LengthOf(GameObject piece)
    {
        var col = piece.GetComponent<BoxCollider>();
        if (col == null) return 0f;
        return col.Size.Z * piece.Transform.LossyScale.Z;
    }

    /// <summary>
    /// The car has left a piece: when it is the piece in front of the rearmost (the one the car was on), the rearmost
    /// moves ahead and true is returned. The car has more than one collider, so it leaves each piece more than once;
    /// in a slow duel the second time comes after the car's own guard has lapsed, and moving a piece then took the
    /// road from under the bottom of the screen.
    /// </summary>
    public bool Left(GameObject piece)
    {
        if (grounds.Count < 2 || grounds[1] != piece) return false;
        SetGround();
        return true;
    }

    /// <summary>Moves the rearmost piece in front of the foremost.</summary>
    public void SetGround()
    {
        if (grounds.Count == 0) return;
        var first = grounds[0];
        var last = grounds[^1];
        first.Transform.Position = last.Transform.Position + new Vector3(0f, 0f, LengthOf(first));
        grounds.RemoveAt(0);
        grounds.Add(first);
    }
}
