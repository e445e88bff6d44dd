using System.Collections;
using Twinlink.Audio;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Screens.Kit;

namespace Twinlink.Screens;

/// <summary>
/// The controller of a game screen: it starts the screen's game manager with the loader's options,
/// opens the screen's pause dialog on the back key, and serves that dialog's resume and exit buttons.
/// </summary>
public abstract class GameScene : BaseScene
{
    public GameManager? gameManager;

    /// <summary>The screen's pause dialog, with a resume and an exit button.</summary>
    public GameObject? pause;

    /// <summary>"How to play", opened from the pause dialog or popup; the back key closes it first.</summary>
    public BuiltOnUse? help;

    /// <summary>Called once "How to play" has shrunk away, however it was closed.</summary>
    public Action? helpClosed;

    /// <summary>One frame after the loader's hand-over, the manager gets the options and the game starts.</summary>
    public override IEnumerator Initialize(GeneralOptions options)
    {
        // Opened straight through the loader, the game still saves in its own mode's and board's slot.
        if (options.TryGetValue("gameMode", out var mode) && mode is GameMode gameMode)
        {
            var difficulty = options.TryGetValue("difficultLevel", out var level) && level is DifficultLevel d ? d : DifficultLevel.Normal;
            Settings.SaveMode = SaveSlots.Of(gameMode, difficulty);
        }
        yield return null;
        if (gameManager)
            gameManager!.Initialize(options, this);
    }

    public override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape))
            return;
        if (help?.Built is { ActiveSelf: true })
        {
            CloseHelp();
            return;
        }
        if (gameManager)
            gameManager!.isPause = true;
        // Pressed again while it is open, the dialog grows in again from nothing.
        if (pause is not null)
            OnShowDialog(pause);
    }

    /// <summary>Shrinks "How to play" away; the dialog or popup it was opened from stays.</summary>
    public void CloseHelp()
    {
        if (help?.Built is { } panel)
            StartCoroutine(CloseDialog(panel, helpClosed));
    }

    /// <summary>The pause dialog's resume button.</summary>
    public void OnResumeClick(GameObject dialog)
    {
        GameSounds.Play(SoundClips.Click);
        if (gameManager)
            gameManager!.isPause = false;
        OnDialogClose(dialog);
    }

    /// <summary>The pause dialog's exit button: the game is saved, then the home screen opens (silently).</summary>
    public void OnExitClick()
    {
        if (gameManager)
            gameManager!.SaveGame();
        SceneManager.LoadScene(GameScreens.Home);
    }
}
