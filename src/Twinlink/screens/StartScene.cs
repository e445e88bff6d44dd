using System.Collections;

namespace Twinlink.Screens;

/// <summary>
/// The start screen's controller, on its object named like the screen, so the loader can open it.
/// The screen needs nothing from the options it is given.
/// </summary>
public sealed class StartScene : BaseScene
{
    public override IEnumerator Initialize(GeneralOptions options)
    {
        yield return null;
    }
}
