using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>
/// Reads left and right swipes (a drag with the mouse or a finger; the arrow keys too) for the zigzag
/// boss. The last direction keeps asking for its step; the steps' lane tests make repeats do nothing.
/// </summary>
public sealed class Swipe : Behaviour
{
    public Vector2 startTouchPosition, endTouchPosition;
    public BossCar4? bossCar4;
    public bool reverseSwipe;
    public bool swipeActive;

    protected override void Awake() => bossCar4 ??= GetComponent<BossCar4>();

    protected override void Start()
    {
        swipeActive = false;
        reverseSwipe = RemoteKeys.ReverseSwipe.Get();
    }

    protected override void Update()
    {
        if (!swipeActive || bossCar4 == null) return;
        if (Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            // A new touch is compared with where the last one ended, so touching down beside it already points a way.
            if (t.Phase == TouchPhase.Began) startTouchPosition = t.Position;
            if (t.Phase == TouchPhase.Ended) endTouchPosition = t.Position;
        }
        if (Input.GetKeyDown(Key.Right)) { startTouchPosition = Vector2.Zero; endTouchPosition = Vector2.UnitX; }
        if (Input.GetKeyDown(Key.Left)) { startTouchPosition = Vector2.UnitX; endTouchPosition = Vector2.Zero; }
        if (bossCar4.stepCounter > 3) return;
        if (endTouchPosition.X < startTouchPosition.X)
        {
            if (reverseSwipe) bossCar4.Step1(); else bossCar4.Step2();
        }
        else if (endTouchPosition.X > startTouchPosition.X)
        {
            if (reverseSwipe) bossCar4.Step2(); else bossCar4.Step1();
        }
    }
}
