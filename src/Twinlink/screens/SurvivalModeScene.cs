using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.View;

namespace Twinlink.Screens;

/// <summary>
/// The controller of the survival-mode game screen. Besides what every game screen does it runs the
/// shop, which sells hints, time and shuffles for points of the running score.
/// </summary>
public sealed class SurvivalModeScene : GameScene
{
    public const string ScreenName = "SurvivalModeScene";

    /// <summary>The shop panel's animation clips.</summary>
    public const string OpenClip = "OpenBuyDialog";
    public const string CloseClip = "CloseBuyDialog";

    /// <summary>Whether the shop panel is open; one flag for the whole screen.</summary>
    public bool isOpenBuyDialog;

    public GameObject? buyHintDialog;
    public GameObject? buyTimeDialog;
    public GameObject? buyShuffleDialog;

    /// <summary>
    /// Button handler: opens the shop panel <paramref name="dialog"/> when it is closed and closes it when
    /// open. A press while the panel still slides is ignored, so the flag cannot get ahead of the panel.
    /// </summary>
    public void OnClickBuyDialog(GameObject dialog)
    {
        var animation = dialog.GetComponent<Animation>();
        if (animation is not null && animation.IsPlaying)
            return;
        var wasOpen = isOpenBuyDialog;
        isOpenBuyDialog = !isOpenBuyDialog;
        animation?.Play(wasOpen ? CloseClip : OpenClip);
    }

    /// <summary>Buys 1 hint (needs 1500, takes 1500) or 5 hints (needs 5000, takes 1500).</summary>
    public void OnClickBuyHint(int num)
    {
        if (gameManager is not { } manager)
            return;
        int needed;
        switch (num)
        {
            case 1: needed = 1500; break;
            case 5: needed = 5000; break;
            default: return;
        }
        if (manager.score < needed)
            return;
        manager.score -= 1500;
        (manager.mapUI as MapUI)?.UpdateScoreTxt();
        manager.SearchNum = Saturating.Add(manager.SearchNum, num);
        Close(buyHintDialog);
    }

    /// <summary>Buys 30 seconds (needs 3500) or 5 seconds (needs 5000); either takes 3500.</summary>
    public void OnClickBuyTime(int num)
    {
        if (gameManager is not { } manager)
            return;
        switch (num)
        {
            case 30 when manager.score >= 3500:
                manager.remainTime += 30;
                break;
            case 5 when manager.score >= 5000:
                manager.remainTime += 5;
                break;
            default:
                return;
        }
        manager.score -= 3500;
        (manager.mapUI as MapUI)?.UpdateScoreTxt();
        // Bought time may lift the clock above its full length; the bar then shows full.
        manager.mapUI?.UpdateCountDownBar(manager.matchTime > 0 ? manager.remainTime / manager.matchTime : 0f);
        Close(buyTimeDialog);
    }

    /// <summary>Buys 1 shuffle (needs and takes 2500) or 3 shuffles (needs and takes 6000).</summary>
    public void OnClickBuyShuffle(int num)
    {
        if (gameManager is not { } manager)
            return;
        int price;
        switch (num)
        {
            case 3 when manager.score >= 6000: price = 6000; break;
            case 1 when manager.score >= 2500: price = 2500; break;
            default: return;
        }
        manager.ShuffeNum = Saturating.Add(manager.ShuffeNum, num);
        manager.score -= price;
        (manager.mapUI as MapUI)?.UpdateScoreTxt();
        Close(buyShuffleDialog);
    }

    private void Close(GameObject? dialog)
    {
        if (dialog is not null)
            OnDialogClose(dialog);
    }
}
