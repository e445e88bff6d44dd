using Twinlink.Game;
using Twinlink.Engine;

namespace Twinlink.Screens;

/// <summary>
/// A line of text under the board while it takes no taps for a reason the player should know:
/// a cleared board waiting for the next one, or a stuck board about to be reshuffled.
/// </summary>
public sealed class BoardNotice : Component
{
    public const string ClearedText = "Board cleared!";
    public const string ReshuffleText = "No pairs left: shuffling";

    public GameManager? gameManager;
    public Label? label;

    public override void LateUpdate()
    {
        if (label is null)
            return;
        label.Text = gameManager?.State switch
        {
            GameState.EndLevel => ClearedText,
            GameState.ResetMap => ReshuffleText,
            _ => "",
        };
    }
}
