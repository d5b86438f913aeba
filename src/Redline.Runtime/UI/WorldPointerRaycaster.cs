using System.Numerics;

namespace Redline.Runtime;

/// <summary>Finds the 3-D object under the pointer: a ray from the main camera against the colliders.</summary>
public sealed class CameraPhysicsRaycaster(Game game) : IWorldPointerRaycaster
{
    /// <summary>Layers the pointer can hit.</summary>
    public int LayerMask { get; set; } = ~0;

    public GameObject? Raycast(Vector2 screenPosition)
    {
        var cam = game.Render.MainCamera;
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(screenPosition);
        return game.Physics.Raycast(ray.Origin, ray.Direction, out var hit, cam.FarClipPlane, LayerMask) ? hit.Collider.GameObject : null;
    }
}
