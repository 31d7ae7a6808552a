using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;
using CropSlide.Redeem;
using CropSlide.Runtime.Audio;
using CropSlide.Runtime.Tweening;

namespace CropSlide.Game.Play;

/// <summary>
/// The component on a character: turns it, moves it to a target at a constant speed with a trail and the
/// "daozi" dust, and reports the end of a move to the game controller. Main thread only.
/// </summary>
public sealed class PlayerManager : Component
{
    /// <summary>Name of the child that carries the dust effect.</summary>
    public const string EffectName = "daozi";

    public TrailRenderer? trailRenderer;
    public bool bMove;
    public float speed = 10f;
    public Vector3 targetPos;
    public SceneObject? effect;
    public ParticleSystem? effectSystem;

    /// <summary>Re-arms the dust effect; run again for as long as the move lasts.</summary>
    public Action effectAction;

    public LevelKind lvKind;

    /// <summary>Whether the character plays a normal level (false: a reward level).</summary>
    public bool bNormal => lvKind == LevelKind.Normal;

    private float _effectLeft = -1f;
    private Transform? _body;
    private float _bob;
    private readonly Action _onMoveDone;

    public PlayerManager()
    {
        effectAction = RunEffectAction;
        _onMoveDone = OnMoveDone;
    }

    protected override void OnCreate()
    {
        trailRenderer = gameObject.GetComponent<TrailRenderer>();
        effect = transform.Find(EffectName)?.gameObject;
        effectSystem = effect?.GetComponent<ParticleSystem>();
        effect?.SetActive(false);
        _body = transform.Find("body");
        if (GameManager.Instance != null) speed = GameManager.Instance.GetSpeed();
    }

    /// <summary>Prepares a placed character: no move, trail restarted, effect hidden, facing <paramref name="lookAt"/>.</summary>
    public void OnInit(Vector3 lookAt)
    {
        if (trailRenderer != null) trailRenderer.emitting = false;
        bMove = false;
        targetPos = transform.position;
        tw.StopAllTween(gameObject);
        transform.localRotation = Facing(lookAt);
        trailRenderer?.Clear();
        if (trailRenderer != null) trailRenderer.emitting = true;
        effect?.SetActive(false);
        _effectLeft = -1f;
        lvKind = GameManager.Instance?.lvKind ?? LevelProgress.LvKind;
    }

    /// <summary>
    /// The turn about the vertical axis that faces direction <paramref name="d"/>: ±90° when it runs more along x
    /// than z, else 0° toward +z and 180° otherwise (so the zero vector gives 180°).
    /// </summary>
    public static Quaternion Facing(Vector3 d)
    {
        float deg;
        if (Math.Abs(d.X) > Math.Abs(d.Z)) deg = d.X > 0 ? 90f : -90f;
        else deg = d.Z > 0 ? 0f : 180f;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * MathF.PI / 180f);
    }

    /// <summary>
    /// Starts a move to <paramref name="pos"/> at the character's own height. False when a move runs already, or
    /// when the target is where it stands (the controller's slide then ends at once).
    /// </summary>
    public bool SetMove(Vector3 pos)
    {
        if (bMove) return false;
        bMove = true;
        var here = transform.position;
        targetPos = new Vector3(pos.X, here.Y, pos.Z);
        var distance = Vector3.Distance(here, targetPos);
        if (distance < 0.1f)
        {
            bMove = false;
            GameManager.Instance?.OverMove(this);
            return false;
        }
        transform.localRotation = Facing(targetPos - here);
        TweenKit.MoveTo(transform, targetPos, distance / Math.Max(0.01f, speed), _onMoveDone);
        if (LevelHandOver.Of(lvKind).paysProps)
        {
            if (effect != null)
            {
                Restart(effect);
                tw.StopAllTween(effect);
            }
            effectAction();
        }
        // Every slide sounds, in a reward level too; only the dust belongs to the crops of a normal level.
        SAudioManager.PlaySound("Audio/012_crops");
        return true;
    }

    private void OnMoveDone()
    {
        transform.position = targetPos;
        bMove = false;
        GameManager.Instance?.FinishCheck(this);
    }

    /// <summary>Not moving.</summary>
    public bool CanMove() => !bMove;

    /// <summary>While moving, restarts the dust effect if it has stopped.</summary>
    public void CheckEffect()
    {
        if (!bMove || effect == null) return;
        if (effectSystem == null || !effectSystem.IsAlive()) Restart(effect);
    }

    private void RunEffectAction() => _effectLeft = (effectSystem?.time ?? 0f) + 0.5f;

    private void OnEffectTimer()
    {
        if (effect == null) return;
        if (!bMove)
        {
            if (effect.activeSelf) effect.SetActive(false);
            return;
        }
        Restart(effect);
        effectAction();
    }

    // Hiding and showing restarts the dust; a showing effect is restarted in place, which is the same to the eye
    // and spares the activation walk every half second.
    private void Restart(SceneObject fx)
    {
        if (fx.activeSelf && effectSystem != null)
        {
            effectSystem.Clear();
            effectSystem.Play();
            return;
        }
        fx.SetActive(false);
        fx.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (_effectLeft >= 0f)
        {
            _effectLeft -= Time.deltaTime;
            if (_effectLeft < 0f) OnEffectTimer();
        }
        // A little hop while moving; the body is a child, so the character's own position stays exact.
        if (_body != null)
        {
            _bob = bMove ? _bob + Time.deltaTime * 18f : 0f;
            _body.localPosition = new Vector3(0, bMove ? MathF.Abs(MathF.Sin(_bob)) * 0.12f : 0f, 0);
        }
    }
}
