using CropSlide.Engine.Scenes;
using CropSlide.Runtime.Core;

namespace CropSlide.Runtime.Audio;

/// <summary>Puts the audio and vibration managers on "[GPlayer]", in that order, when the runtime creates it.</summary>
public static class AudioStartup
{
    private static readonly Action<SceneObject> AttachAudio = SAudioManager.Attach;
    private static readonly Action<SceneObject> AttachVibration = SVibrationManager.Attach;

    /// <summary>Registers both managers with the runtime's start-up; call before <c>SPlayer.CheckInit</c>. Harmless to repeat.</summary>
    public static void Register()
    {
        var list = SPlayer.componentsOfPlayerObject;
        if (!list.Contains(AttachAudio)) list.Add(AttachAudio);
        if (!list.Contains(AttachVibration)) list.Add(AttachVibration);
    }
}
