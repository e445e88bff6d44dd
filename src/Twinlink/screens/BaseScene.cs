using System.Collections;
using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Screens;

/// <summary>
/// The base of every screen controller: the loader's <see cref="Initialize"/>, which each screen
/// overrides, and the grow-in and shrink-out of the screen's own dialogs.
/// </summary>
public abstract class BaseScene : Component, IScene
{
    /// <summary>Seconds a dialog takes to grow in or shrink out.</summary>
    public const float DialogTweenTime = 0.5f;

    public virtual IEnumerator Initialize(GeneralOptions options) =>
        throw new NotImplementedException($"{GetType().Name} does not take the loader's options");

    /// <summary>Shows <paramref name="dialog"/> at scale 0, waits a frame, then grows it to full size.</summary>
    public IEnumerator ShowDialog(GameObject dialog)
    {
        yield return ShowAtScaleZero(dialog);
        yield return Tween.Scale(dialog.Transform, Vector3.One, DialogTweenTime).SetEase(Ease.OutBack);
    }

    /// <summary>Shows <paramref name="dialog"/> at scale 0 and waits a frame, with no tween left on it.</summary>
    protected static IEnumerator ShowAtScaleZero(GameObject dialog)
    {
        // Shown again while it grows or shrinks: the earlier tween stops, so the two do not fight.
        Tween.Kill(dialog.Transform);
        dialog.SetActive(true);
        dialog.Transform.LocalScale = Vector3.Zero;
        yield return null;
        Tween.Kill(dialog.Transform);
    }

    /// <summary>
    /// Shrinks <paramref name="dialog"/> to nothing, then hides it and calls <paramref name="callback"/>.
    /// A shrink stopped before its end (the dialog shown again meanwhile) neither hides nor calls back.
    /// </summary>
    public IEnumerator CloseDialog(GameObject dialog, Action? callback)
    {
        Tween.Kill(dialog.Transform);
        var shrink = Tween.Scale(dialog.Transform, Vector3.Zero, DialogTweenTime).SetEase(Ease.InQuad);
        yield return shrink;
        if (!shrink.IsComplete)
            yield break;
        dialog.SetActive(false);
        callback?.Invoke();
    }

    /// <summary>Button handler: grows <paramref name="dialog"/> in.</summary>
    public void OnShowDialog(GameObject dialog) => StartCoroutine(ShowDialog(dialog));

    /// <summary>Button handler: shrinks <paramref name="dialog"/> out, with no callback.</summary>
    public void OnDialogClose(GameObject dialog) => StartCoroutine(CloseDialog(dialog, null));
}
