using System.Globalization;
using Plantas.Platform.Scenes;
using Plantas.Platform.Services;
using Plantas.Platform.Tasks;

namespace Plantas.Shell;

// The loading screen: a scene loads behind it while its bar fills.
public sealed partial class UIManager
{
    /// <summary>True while a scene loads behind the loading screen.</summary>
    public bool IsLoading => m_LoadingCo is { IsRunning: true };

    /// <summary>
    /// Loads <paramref name="_SceneName"/> behind the loading screen, replacing the current scene (the
    /// shell object stays). While a load runs a second request is dropped: two quick clicks on an end
    /// panel's button would otherwise load twice.
    /// </summary>
    public void InitLoadingScreen(string _SceneName)
    {
        if (IsLoading)
        {
            Log.Warning("Already loading; ignored the load of " + _SceneName);
            return;
        }
        m_LoadingCo = StartTask(LoadingTask(_SceneName));
    }

    IEnumerator<Wait> LoadingTask(string _SceneName)
    {
        c_Loading?.SetActive(true);
        var load = Scenes.LoadAsync(_SceneName);
        while (!load.IsDone)
        {
            float value = LoadingBarValue(load.Progress);
            if (c_Slider != null) c_Slider.Value = value;
            Log.Line(value.ToString(CultureInfo.InvariantCulture));
            yield return Wait.NextFrame;
        }
        c_Loading?.SetActive(false);
        m_LoadingCo = null;
    }

    /// <summary>The loading bar for a load progress: a progress of 0.9 (loaded, waiting to switch) fills it.</summary>
    internal static float LoadingBarValue(float _Progress) => Math.Clamp(_Progress / 0.9f, 0, 1);
}
