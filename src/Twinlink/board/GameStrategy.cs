namespace Twinlink.Board;

/// <summary>The collapse strategies; a level's number is used as its value.</summary>
public enum GameStrategy
{
    Normal = 1,
    Bottom = 2,
    Top = 3,
    Left = 4,
    Right = 5,
    LeftAndRight = 6,
    TopAndBottom = 7,
    XCenter = 8,
    YCenter = 9,
}
