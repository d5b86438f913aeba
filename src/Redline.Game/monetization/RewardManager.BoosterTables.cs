using Redline.Runtime;

namespace Redline;

// Booster tables and HUD buttons the offer routines read; the boosters themselves come with the ad work.
public sealed partial class RewardManager
{
    public int[] autoClickerTime = { 30, 45, 60 };
    public int[] speed2xtime = { 20, 30, 40 };
    public int[] income2XTime = { 30, 45, 60 };
    public int autoClickerTimeCounter, speed2xTimeCounter, income2XTimeCounter;
    public IncButton? autoClickOfferButton, speed2xOfferButton, income2XOfferButton;
    public int bonusPistonCountForLevelStarted = 2;
    public void AutoClicker(bool popUp) { }
    public void Speed2X(bool popUp) { }
    public void Income2x(bool popUp) { }
}
