using System.Collections;

namespace Twinlink.Screens;

/// <summary>The screen loader's routines; the caller hands each to the task runner.</summary>
public interface ISceneManager
{
    IEnumerator Initialize(GeneralOptions? options);

    IEnumerator LoadSceneAsync(string sceneName, GeneralOptions? options, LoadSceneMode mode, LoadingBar? loadingBar);
}
