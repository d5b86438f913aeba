using Redline.Runtime;

namespace Redline;

public sealed partial class ChallengeManager : Behaviour
{
    public static ChallengeManager? instance { get => Singleton<ChallengeManager>.Instance; private set => Singleton<ChallengeManager>.Instance = value; }
    public bool challengeStarted;
    protected override void Awake() => instance ??= this;
    public void ChallengeCheck() { }
}
