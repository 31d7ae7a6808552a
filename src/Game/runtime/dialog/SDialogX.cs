namespace CropSlide.Runtime.Dialog;

/// <summary>A dialog that opens itself by class: <c>MyDialog.OpenDialog(args)</c>, <c>MyDialog.isShowing</c>.</summary>
/// <typeparam name="T">The dialog class itself.</typeparam>
public abstract class SDialogX<T> : SDialog where T : SDialogX<T>, new()
{
    /// <summary>Same as <see cref="SDialogManager.OpenDialog{T}"/> for this class.</summary>
    public static T OpenDialog(params object?[]? args) => SDialogManager.instance.OpenDialog<T>(args);

    /// <summary>Whether a dialog of this class is registered (open and not yet closed).</summary>
    public static bool isShowing => SDialogManager.instance.HasDialog<T>();
}
