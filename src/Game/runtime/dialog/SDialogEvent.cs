using CropSlide.Engine.Core;

namespace CropSlide.Runtime.Dialog;

/// <summary>A named notification of a dialog (such as "onClose"): handlers run in the order added, each isolated from the others' failures.</summary>
public sealed class SDialogEvent
{
    private readonly List<Action> _handlers = new();

    public SDialogEvent(string eventName) => name = eventName;

    public string name { get; }

    public bool isEmpty => _handlers.Count == 0;

    /// <summary>Adds <paramref name="callback"/> once; adding it again does nothing.</summary>
    public void Add(Action callback)
    {
        if (!_handlers.Contains(callback)) _handlers.Add(callback);
    }

    public void Remove(Action callback) => _handlers.Remove(callback);

    public void Clear() => _handlers.Clear();

    /// <summary>Runs every handler over a snapshot, so handlers may add or remove others.</summary>
    public void Call()
    {
        foreach (var h in _handlers.ToArray())
        {
            try
            {
                h();
            }
            catch (Exception e)
            {
                Log.Error($"Dialog:{name} handler failed: {e}");
            }
        }
    }
}
