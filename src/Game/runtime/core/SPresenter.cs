using CropSlide.Runtime.Events;
using CropSlide.Runtime.Utils;

namespace CropSlide.Runtime.Core;

/// <summary>
/// Base of every feature presenter: one long-lived object per feature, created once by <see cref="SPlayer"/>
/// and driven by it on the main thread (three start-up passes, then per frame and per second).
/// </summary>
public abstract class SPresenter
{
    /// <summary>Tag of this presenter's log lines.</summary>
    public virtual string logTag => "Presenter";

    /// <summary>The presenter's own event dispatcher, if it has one: removing a view's subscriptions reaches it too.</summary>
    public virtual ISRemoveAbleContainer? listenerContainer => null;

    /// <summary>Sort key of the registry; higher ticks first.</summary>
    public virtual int Priority() => 0;

    /// <summary>Every frame, with the frame's scaled delta time.</summary>
    public virtual void Update(float dt)
    {
    }

    /// <summary>Once per accumulated second, after start-up completed.</summary>
    public virtual void OnSecondTick()
    {
    }

    /// <summary>Start-up, first pass.</summary>
    public virtual void OnAwake()
    {
    }

    /// <summary>Start-up, second pass: load the record.</summary>
    public abstract void OnInit();

    /// <summary>A new local day started.</summary>
    public virtual void OnNewDay()
    {
    }

    /// <summary>A clock update closed an offline gap of more than 10 seconds.</summary>
    public virtual void OnOfflineTimeTick(long offlineTime)
    {
    }

    /// <summary>Start-up, third pass.</summary>
    public virtual void OnEnter()
    {
    }

    /// <summary>The main scene started.</summary>
    public virtual void OnEnterMainScene()
    {
    }

    public virtual void OnExitMainScene()
    {
    }

    public string ToLogMessage(params object?[] values) => Util.ToLogMessage(logTag, values);

    /// <summary>Writes to the engine log whatever the diagnostics switch says.</summary>
    public void LogDebug(params object?[] values) => CropSlide.Engine.Core.Log.Info(ToLogMessage(values));
}

/// <summary>Base of every concrete presenter: <see cref="Instance"/> reaches the one registered object.</summary>
public abstract class Presenter<T> : SPresenter where T : SPresenter, new()
{
    private static T? _instance;

    /// <summary>The registered presenter of class <typeparamref name="T"/>, created and registered on first use.</summary>
    public static T Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = SPlayer.GetPresenter<T>();
                if (_instance != null) SPlayer.OnInstanceCached(() => _instance = null);
            }
            return _instance!;
        }
    }
}
