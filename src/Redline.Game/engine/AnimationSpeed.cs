using System.Numerics;
using Redline.Runtime;

namespace Redline;

/// <summary>Forwards a piston model's stroke event to whichever piston owns the model.</summary>
public sealed class AnimationSpeed : Behaviour
{
    public Piston? piston;
    public OpponentPiston? opponentPiston;
    public ClonePiston? clonePiston;
    public bool isClone;
    public bool isOponentcar;

    protected override void Start()
    {
        piston ??= Transform.Parent?.GameObject.GetComponent<Piston>();
    }

    public void ExpOpr()
    {
        if (isClone) clonePiston?.ExpOpr();
        else if (isOponentcar) opponentPiston?.ExpOpr();
        else piston?.ExpOpr();
    }

    /// <summary>The model's money-info event does nothing.</summary>
    public void MoneyInfo() { }
}
