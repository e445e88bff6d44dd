namespace Twinlink.Screens.Kit;

/// <summary>The text sizes of the screens, in virtual pixels, largest first.</summary>
public static class TextSize
{
    public const float Title = 84f;
    public const float Heading = 56f;
    public const float Large = 40f;
    public const float Medium = 36f;
    public const float Notice = 34f;
    public const float Small = 30f;
}
