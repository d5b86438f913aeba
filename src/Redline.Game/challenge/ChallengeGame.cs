using Redline.Runtime;

namespace Redline;

/// <summary>
/// One boss game of the rotation: its analytics name and either a boss shown and hidden in place or a
/// template copied for every challenge (at the spot's position and rotation, under the spot's parent).
/// </summary>
public sealed class ChallengeGame
{
    public string name = "";
    public GameObject? boss;
    public Prefab? template;
    public Transform? spot;
}
