namespace Twinlink.Game;

/// <summary>The four ways to play; the values are stored in saved games.</summary>
public enum GameMode
{
    Leisure = 0,
    Time = 1,
    Challenge = 2,
    Survival = 3,
}
