using System.Globalization;
using System.Numerics;
using CropSlide.Engine.UI;
using Ease = CropSlide.Engine.Tweening.Ease;
using CropSlide.Runtime.Utils;

namespace CropSlide.Runtime.Tweening;

#pragma warning disable CS8981 // The game's tween toolkit is spelled in lower case on purpose.
/// <summary>
/// The game's tween toolkit: factories of actions (<see cref="TWAction"/>), and running them on UI objects and scene
/// objects. Every tween is recorded under its target, so that all of a target's tweens can be stopped at once and a
/// disposed UI object takes its tweens with it. Normal tweens play on the engine's frame clock; X tweens
/// (<see cref="RunTweenX(UIObject, TWAction)"/>) move only while the game runs. Main thread only.
/// </summary>
public static partial class tw
#pragma warning restore CS8981
{
    /// <summary>A getter that reads 0, for tweens that only measure time.</summary>
    internal static readonly Func<float> s_emptyFloatGetter = () => 0f;

    /// <summary>A setter that changes nothing, for tweens that only measure time.</summary>
    internal static readonly Action<float> s_emptyFloatSetter = _ => { };

    /// <summary>An alpha fade to <paramref name="alpha"/> (UI objects; on a scene object it only lasts <paramref name="d"/>).</summary>
    public static TWAlphaTo AlphaTo(float d, float alpha, Ease ease = Ease.Linear) =>
        new() { _duration = d, _alpha = alpha, _ease = ease };

    /// <summary>A uniform scale: UI (scale, scale), scene object (scale, scale, scale).</summary>
    public static TWScaleTo ScaleTo(float d, float scale, Ease ease = Ease.Linear) =>
        new() { _duration = d, _scaleX = scale, _scaleY = scale, _scaleZ = scale, _ease = ease };

    /// <summary>A scale to (scaleX, scaleY); a scene object's z scale goes to 1.</summary>
    public static TWScaleTo ScaleTo(float d, float scaleX, float scaleY, Ease ease = Ease.Linear) =>
        new() { _duration = d, _scaleX = scaleX, _scaleY = scaleY, _scaleZ = 1f, _ease = ease };

    /// <summary>A move to (x, y); a scene object keeps its z.</summary>
    public static TWMoveTo MoveTo(float d, float x, float y, Ease ease = Ease.Linear) =>
        new() { _duration = d, _x = x, _y = y, _ease = ease };

    /// <summary>A move to <paramref name="point"/>; a scene object keeps its z.</summary>
    public static TWMoveTo MoveTo(float d, Vector2 point, Ease ease = Ease.Linear) => MoveTo(d, point.X, point.Y, ease);

    /// <summary>A move to (x, y, z); UI objects, being flat, go to (x, y).</summary>
    public static TWMoveTo MoveTo(float d, float x, float y, float z, Ease ease = Ease.Linear) =>
        new() { _duration = d, _x = x, _y = y, _z = z, _hasZ = true, _ease = ease };

    /// <summary>A move by (x, y) from where the target is when the step starts.</summary>
    public static TWMoveBy MoveBy(float d, float x, float y, Ease ease = Ease.Linear) =>
        new() { _duration = d, _x = x, _y = y, _ease = ease };

    /// <summary>A turn by <paramref name="rotation"/> degrees: a UI object's rotation, a scene object's yaw.</summary>
    public static TWRotateYBy RotateYBy(float d, float rotation, Ease ease = Ease.Linear) =>
        new() { _duration = d, _rotation = rotation, _ease = ease };

    /// <summary>A float running from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="stepCallback"/> on every step.</summary>
    public static TWNumberFromTo NumberFromTo(float d, float from, float to, Action<float> stepCallback, Ease ease = Ease.Linear) =>
        new() { _duration = d, _from = from, _to = to, _stepCallback = stepCallback, _ease = ease };

    /// <summary>A counting text from <paramref name="from"/> to <paramref name="to"/> (UI objects only).</summary>
    public static TWTextIntFromTo TextIntFromTo(float d, long from, long to, NumberMode numberMode = NumberMode.Normal,
        string? prefix = "", string? suffix = "", Ease ease = Ease.Linear) =>
        new()
        {
            _duration = d, _from = from, _to = to, _numberMode = numberMode, _prefix = prefix ?? "", _suffix = suffix ?? "",
            _ease = ease,
        };

    /// <summary>A call of <paramref name="callback"/> <paramref name="d"/> seconds after the start (plus the delay).</summary>
    public static TWCallback Callback(float d, Action callback) => new() { _duration = d, _callback = callback };

    /// <summary>A call of <paramref name="callback"/> at the start (after the delay).</summary>
    public static TWCallback Callback(Action callback) => Callback(0f, callback);

    /// <summary>A pause of <paramref name="d"/> seconds.</summary>
    public static TWDelay Delay(float d) => new() { _duration = d };

    /// <summary>Disposes the UI object, or destroys the scene object, after <paramref name="d"/> seconds (plus the delay).</summary>
    public static TWRemoveSelf RemoveSelf(float d = 0f) => new() { _duration = d };

    /// <summary>The actions one after another; null entries are left out.</summary>
    public static TWSequence Sequence(params TWAction[] actions) =>
        new() { _actions = actions == null ? Array.Empty<TWAction>() : (TWAction[])actions.Clone() };

    /// <summary>
    /// A move along a cubic Bézier curve from (fromX, fromY) to (toX, toY): control points at fractions length1 and
    /// length2 of the straight line, pushed sideways by height1 and height2 of its length, to one side or the other
    /// by the sign of <paramref name="dir"/> (UI objects only).
    /// </summary>
    public static TWBezierFromTo BezierFromTo(float d, float fromX, float fromY, float toX, float toY, float length1,
        float height1, float length2, float height2, float dir)
    {
        var a = new TWBezierFromTo { _duration = d };
        a.Place(fromX, fromY, toX, toY, length1, height1, length2, height2, dir);
        return a;
    }

    /// <summary>The text of <paramref name="v"/> in <paramref name="mode"/>; empty for a mode this toolkit does not know.</summary>
    public static string ToNumberText(long v, NumberMode mode) => mode switch
    {
        NumberMode.Normal => v.ToString(CultureInfo.InvariantCulture),
        NumberMode.KMBT => Util.ToKMBTUnitString(v),
        NumberMode.Currency => currencyText(v),
        NumberMode.Thousand => Util.ToThousandsString(v),
        NumberMode.ThousandDecimals => Util.ToThousandDecimalsString((double)v),
        _ => "",
    };

    /// <summary>Ten-thousandths of a unit as local money; the economy sets it when the game is put together.</summary>
    public static Func<long, string> currencyText = PlainUnits;

    // Without the economy: the units with two decimals.
    private static string PlainUnits(long v) => (v * 0.0001).ToString("0.00", CultureInfo.InvariantCulture);
}
