using CropSlide.Engine.Scenes;
using CropSlide.Engine.Storage;
using CropSlide.Runtime.Clock;
using CropSlide.Runtime.Data;

namespace CropSlide.Runtime.Core;

/// <summary>
/// Connects the runtime to the engine on the persistent object "[GPlayer]": forwards every frame, the focus
/// changes and the quit. Losing the focus (the desktop's "going to the background") and quitting both save
/// every dirty record and flush the store, so nothing is lost if the process is then killed.
/// </summary>
public sealed class SPlayerComponent : Component
{
    public SPlayerComponent(SPlayer player) => this.player = player;

    public SPlayer player { get; }

    protected override void OnUpdate() => player.Update();

    protected override void OnFocus(bool focused)
    {
        if (focused)
        {
            SDataManager.instance.SaveAllDataOnFrame();
            SDateManager.instance.EnterForeground();
            return;
        }
        SaveAndFlush();
    }

    protected override void OnQuit() => SaveAndFlush();

    private static void SaveAndFlush()
    {
        SDataManager.instance.SaveAllDataNow();
        SDataManager.instance.FlushNow();
        Prefs.Save();
    }
}
