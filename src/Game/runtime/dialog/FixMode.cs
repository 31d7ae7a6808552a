namespace CropSlide.Runtime.Dialog;

/// <summary>How a dialog sizes itself against the screen.</summary>
public enum FixMode
{
    /// <summary>The dialog keeps its content's size and stays centred on the screen.</summary>
    Center = 0,

    /// <summary>The dialog fills the screen and follows its size.</summary>
    Full = 1,
}
