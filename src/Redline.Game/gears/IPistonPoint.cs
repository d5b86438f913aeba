namespace Redline;

/// <summary>A place on a line machine that holds a gear and pumps a piston when its gear is driven.</summary>
public interface IPistonPoint
{
    /// <summary>The gear is connected to the line's powered gear: free the piston bodies and start pumping.</summary>
    void SetRunning();
}
