using Redline.Runtime;

namespace Redline;

public sealed partial class GearUIManager : Behaviour
{
    public void CheckPurchasableProduct() { }
    public void checkButtonsActive() { }
}
