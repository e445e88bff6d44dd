using System.Numerics;
using Twinlink.Audio;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.Screens.Frames;
using Twinlink.Screens.Kit;
using Twinlink.View;

namespace Twinlink.Screens;

/// <summary>The time-mode game screen: the screen every game mode shares, with the time-mode manager and controller.</summary>
public static class TimeModeScreen
{
    /// <summary>The card face is a little larger than the tile's picture, so the picture sits on it with a margin.</summary>
    public const float FaceMargin = GameScreenBuilder.FaceMargin;

    /// <summary>Texts of the pause dialog.</summary>
    public const string PauseTitle = GameScreenBuilder.PauseTitle;
    public const string ResumeCaption = GameScreenBuilder.ResumeCaption;
    public const string ExitCaption = GameScreenBuilder.ExitCaption;

    public static void Build() => GameScreenBuilder.Build<TimeModeManager, TimeModeScene>(TimeModeScene.ScreenName);
}
