/*
 * A plain holder with no logic: the fields are public, nullable and start as null, so each may be
 * read only after something has assigned it, and nothing here checks that order.
 */
using Redline.Runtime;

namespace Redline;

/// <summary>References the builders hand to each other while the scene is wired.</summary>
public sealed class SceneRefs
{
    public Button? clickButton;
    public Canvas? hudCanvas, tapCanvas;
    public Text? raceCountText, raceCountText2, speedText;
    public Transform? speedMeterLine, newRecordAlertImage, newCarUnlockedImage, newPistonUnlocked;
    public Slider? levelCompleteSlider;
    public Image? bg2;
    public GameObject? nextCarButton;
    public IncButton? addOfferButton;
    public Button? continueButton;
    public Pool? labelPool;
    public Camera? camera;
    public CarManager? car;
    public PistonsControl? engine;
    public LevelManager? levels;
    public UIManager? ui;
    public BossRefs? bosses;
}
