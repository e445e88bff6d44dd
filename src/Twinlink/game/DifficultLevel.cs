namespace Twinlink.Game;

/// <summary>Board size: Normal is 7 x 12 cells, Hard 12 x 10, the empty border included.</summary>
public enum DifficultLevel
{
    Normal = 0,
    Hard = 1,
}
