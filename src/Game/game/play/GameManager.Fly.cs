using System.Numerics;
using CropSlide.Economy.View;
using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.UI;
using CropSlide.Game.Level;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Utils;

namespace CropSlide.Game.Play;

// Flying reward icons: spinning 3-D coins and diamonds, shown inside UI graphs, that burst from a collected ball and
// fly to a counter of the display (or to the chest of a reward level).
public sealed partial class GameManager
{
    // A payout booked with effect 3: its icons fly from where the ball was.
    private void OnFlyEffect(FlyEffectRequest r) =>
        ShowFlyEffect(r.animationType, r.count, new Vector3(r.startPos, 0f), r.scale,
            hud?.Config?.GetEndIcon((RewardRefreshAnimation.AnimationType)r.animationType));

    /// <summary>
    /// Flies <paramref name="rewardVal"/> icons of the type from <paramref name="rewardPos"/> (UI coordinates) to
    /// <paramref name="endIcon"/>, under every dialog (a pop-up opened by the same swipe covers them).
    /// </summary>
    public void ShowFlyEffect(int animationType, int rewardVal, Vector3 rewardPos, float scale, UIObject? endIcon) =>
        ShowFlyAni(animationType, STopUILayer.flyLayer, endIcon, rewardVal, rewardPos.X, rewardPos.Y, scale, null);

    private FlyCoins? _flyCoins;

    private FlyCoins flyCoins => _flyCoins ??= new FlyCoins(CreateFlyCoin, OnCoinLanded);

    /// <summary>Icon i is made after 0.05 + 0.01 × i seconds and bursts for 0.1 + 0.01 × i + 0.2 seconds before it flies home.</summary>
    public void ShowFlyAni(int type, UIComponent? parent, UIObject? endIcon, int count, float startX, float startY, float scale, Action<int>? onFinish)
    {
        if (parent == null || endIcon == null) return;
        for (var i = 0; i < count; i++)
            flyCoins.Schedule(0.05f + 0.01f * i, type, parent, endIcon, 0.1f + 0.01f * i, startX, startY, scale, onFinish);
    }

    /// <summary>
    /// One flying icon: the map's diamond (type 3) or gold ball (type 0) spinning in a graph, a burst to a random point
    /// near the start, then a flight to the centre of <paramref name="endIcon"/>. Nothing without a parent, an end
    /// icon or an icon address for the type.
    /// </summary>
    internal FlyCoins.Coin? CreateFlyCoin(int type, UIComponent? parent, UIObject? endIcon, float delay, float startX, float startY, float scale, Action<int>? onFinish)
    {
        if (parent is null or { isDisposed: true } || endIcon is null or { isDisposed: true }) return null;
        var animType = (RewardRefreshAnimation.AnimationType)type;
        if (string.IsNullOrEmpty(hud?.Config?.GetAnimationUrl(animType))) return null;
        var template = BallTemplate(type == 3 ? LevelCodes.DiamondBall : LevelCodes.GoldBall);
        if (template == null) return null;

        var size = (int)Math.Max(32f, scale * 1.6f);
        var coin = flyCoins.Take(template, type, size) ?? NewFlyCoin(template, type, size);
        parent.AddChild(coin.node);
        coin.spin.Restart(scale, Math.Max(0f, scale - 20f));

        var target = SUIUtil.ConvertToTargetXY(endIcon, parent, 0.5f, 0.5f);
        var a = 20f * RandomUtil.FromTo(0, 18) * MathF.PI / 180f;
        var bx = startX + MathF.Cos(a) * RandomUtil.FromTo(8, 25) * 10 + RandomUtil.FromTo(-10, 10);
        var by = startY + MathF.Sin(a) * RandomUtil.FromTo(8, 25) * 6 + RandomUtil.FromTo(-2, 4);
        flyCoins.Fly(coin, new Vector2(startX, startY), new Vector2(bx, by), target, delay, onFinish);
        return coin;
    }

    private static FlyCoins.Coin NewFlyCoin(SceneTemplate template, int type, int size)
    {
        var node = new UIComponent { name = "flyCoin", touchable = false, opaque = false };
        node.SetPivot(0.5f, 0.5f);
        // Drawn where they fly: dozens of pictures of their own a frame cost the software renderer far more.
        var graph = new SObjectGraph(size, size) { name = "coin", drawnInPlace = true };
        graph.SetXY(-size / 2f, -size / 2f);
        node.AddChild(graph);
        var obj = template.Instantiate();
        graph.Show(obj);
        var spin = obj.AddComponent(new FlyCoinSpin());
        return new FlyCoins.Coin(node, graph, spin, template, type, size);
    }

    // A coin reached the chest of a reward level: the chest gauge moves on.
    private void OnCoinLanded(int type)
    {
        if (!kindRow.paysProps && bPlaying && curBlock > 1) hud?.SetBoxSystem();
    }

    // The first template of the map pool of a ball.
    private static SceneTemplate? BallTemplate(int poolId)
    {
        var mm = MapManager.Instance;
        if (mm == null) return null;
        foreach (var p in mm.floorPrefab)
            if (p.id == poolId && p.prefab.Count > 0)
                return p.prefab[0];
        return null;
    }
}

/// <summary>A flying coin's own motion: a turn of 360° a second about its vertical axis and a shrink to its end size.</summary>
public sealed class FlyCoinSpin : Component
{
    public float endScale;
    private float _t;
    private float _startScale = -1f;
    private float _vanish = -1f, _vanishLeft, _vanishFrom;

    /// <summary>Starts again at <paramref name="startScale"/>, turning from the front (a coin taken from the pool).</summary>
    public void Restart(float startScale, float endScale)
    {
        this.endScale = endScale;
        _t = 0f;
        _startScale = startScale;
        _vanish = -1f;
        enabled = true;
        transform.localScale = new Vector3(startScale);
        transform.localRotation = Quaternion.CreateFromYawPitchRoll(0f, -40f * MathF.PI / 180f, 0f);
    }

    /// <summary>Shrinks to nothing in <paramref name="seconds"/>.</summary>
    public void Vanish(float seconds)
    {
        _vanish = Math.Max(0.01f, seconds);
        _vanishLeft = _vanish;
        _vanishFrom = transform.localScale.X;
    }

    protected override void OnUpdate()
    {
        var dt = Time.deltaTime;
        if (_startScale < 0f) _startScale = transform.localScale.X;
        _t += dt;
        transform.localRotation = Quaternion.CreateFromYawPitchRoll(_t * MathF.Tau, -40f * MathF.PI / 180f, 0f);
        float s;
        if (_vanish > 0f)
        {
            _vanishLeft = Math.Max(0f, _vanishLeft - dt);
            s = _vanishFrom * _vanishLeft / _vanish;
        }
        else
        {
            var k = Math.Min(1f, _t / 0.8f);
            var eased = 1f - MathF.Pow(1f - k, 4f);
            s = _startScale + (endScale - _startScale) * eased;
        }
        transform.localScale = new Vector3(s);
    }
}
