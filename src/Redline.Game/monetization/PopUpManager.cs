using Redline.Runtime;

namespace Redline;

public sealed partial class PopUpManager : Behaviour
{
    public static PopUpManager? instance { get => Singleton<PopUpManager>.Instance; private set => Singleton<PopUpManager>.Instance = value; }
    public bool popUpActive;
    protected override void Awake() => instance ??= this;
    public void PopUpClose(bool reward) { popUpActive = false; }
    public void SignBoardCounter() { }
    public void OpenMorePistonOffer(int level) { }
    public void OpenOfflineIncomeOffer() { }
}
