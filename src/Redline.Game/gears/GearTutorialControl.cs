using Redline.Runtime;

namespace Redline;

public sealed partial class GearTutorialControl : Behaviour
{
    public static GearTutorialControl? instance { get => Singleton<GearTutorialControl>.Instance; private set => Singleton<GearTutorialControl>.Instance = value; }
    public bool gearTutorialStarted, gearTutorialCompleted;
    protected override void Awake()
    {
        instance ??= this;
        gearTutorialCompleted = SaveKeys.GearTutorialCompleted.IsSet(Prefs);
    }
    public void AddGearOpr() { }
}
