using Redline.Runtime;

namespace Redline;

// Booster tables and HUD buttons the offer routines read.
public sealed partial class RewardManager
{
    public List<int> autoClickerTime = new() { 30, 60 }, speed2xtime = new() { 30, 60 }, income2XTime = new() { 30, 60 };
    public int autoClickerTimeCounter, speed2xTimeCounter, income2XTimeCounter;
    public IncButton? autoClickOfferButton, speed2xOfferButton, income2XOfferButton;
    public void AutoClicker(bool popUp) { }
    public void Speed2X(bool popUp) { }
    public void Income2x(bool popUp) { }
}
