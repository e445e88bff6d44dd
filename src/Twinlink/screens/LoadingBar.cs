using Twinlink.Engine;

namespace Twinlink.Screens;

/// <summary>A bar that follows a screen load: the fillable image of its child object named "Progress".</summary>
public sealed class LoadingBar : Component
{
    public const string ProgressName = "Progress";

    public Image? progressImg;

    public override void Awake() => progressImg = Transform.Find(ProgressName)?.GameObject.GetComponent<Image>();

    /// <summary>Fills the bar to <paramref name="amount"/> unless it is already fuller: the bar never moves back.</summary>
    public void FillAmount(float amount)
    {
        if (progressImg is null)
            return;
        progressImg.FillAmount = MathF.Max(progressImg.FillAmount, amount);
    }
}
