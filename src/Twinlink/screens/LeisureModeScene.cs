using Twinlink.Engine;
using Twinlink.Game;

namespace Twinlink.Screens;

/// <summary>
/// The controller of the leisure-mode game screen: besides what every game screen does, the undo of the
/// last removed pair, by the strip's button or by Ctrl+Z.
/// </summary>
public sealed class LeisureModeScene : GameScene
{
    public const string ScreenName = "LeisureModeScene";

    private LeisureModeManager? Manager => gameManager as LeisureModeManager;

    /// <summary>A pair can be taken back now: one was removed on this board and play waits for a move, with nothing open over the board.</summary>
    public bool CanUndo() =>
        Manager is { } manager && manager.CanUndo && !manager.isPause && (pause is null || !pause.ActiveSelf);

    /// <summary>Takes the last removed pair back; false, with nothing changed, when <see cref="CanUndo"/> is false.</summary>
    public bool Undo() => CanUndo() && Manager!.Undo();

    public override void Update()
    {
        base.Update();
        if (Input.Control && Input.GetKeyDown(KeyCode.Z))
            Undo();
    }
}
