/*
 * Moves the camera, and optionally a list, along sine waves of the clock, and answers clicks on a
 * button with a new label, two tweens, a sound and a particle burst. Setup supplies the scene
 * objects and subscribes the click handler; before it runs, the null checks leave Update with
 * nothing to move. The click count is the only state that picks the button's next colour.
 */
using System.Globalization;
using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Audio;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Particles;
using Glimmerday.Engine.Tweening;
using Glimmerday.Engine.UI;
using Glimmerday.Engine.World;

namespace Glimmerday.Samples;

/// <summary>Drives the sample: the drifting camera, the play button's bounce, chime, colour and burst, and (in the large variant) a list that scrolls by itself.</summary>
public sealed class SampleController : Behaviour
{
    private Camera? _camera;
    private Button? _button;
    private Image? _buttonImage;
    private Text? _clickText;
    private AudioSource? _audio;
    private ListView? _list;
    private Sprite? _sparkle;
    private Canvas? _canvas;
    private bool _autoScroll;
    private int _clicks;
    private Tween? _colorTween;

    public int clicks => _clicks;

    /// <summary>
    /// Call once per button: each call adds another listener, so a second one would make a single
    /// click count twice.
    /// </summary>
    public void Setup(Camera camera, Button button, Image buttonImage, Text clickText, AudioSource audio,
                      ListView list, Sprite sparkle, Canvas canvas, bool autoScroll)
    {
        _camera = camera;
        _button = button;
        _buttonImage = buttonImage;
        _clickText = clickText;
        _audio = audio;
        _list = list;
        _sparkle = sparkle;
        _canvas = canvas;
        _autoScroll = autoScroll;
        button.onClick.AddListener(OnPlayClicked);
    }

    protected override void Update()
    {
        float t = Time.time;
        // Computed from absolute time, so frame rate adds no error. The vertical wave runs at
        // twice the horizontal rate, tracing a flat figure of eight.
        if (_camera != null) _camera.transform.position = new Vector3(2.6f * MathF.Sin(t * 0.45f), 0.15f * MathF.Sin(t * 0.9f), -10f);
        // Maps the sine's -1 to 1 onto 0 to 1, the whole scroll range.
        if (_autoScroll && _list?.scrollRect is { } scroll)
            scroll.verticalNormalizedPosition = 0.5f + 0.5f * MathF.Sin(t * 0.6f);
    }

    private void OnPlayClicked()
    {
        if (_button == null || _buttonImage == null) return;
        _clicks++;
        if (_clickText != null) _clickText.text = string.Create(CultureInfo.InvariantCulture, $"Clicks: {_clicks}");

        // Each click flips the button between its two colours, so the change is visible every time.
        var target = _clicks % 2 == 1 ? SampleArt.ButtonClicked : SampleArt.ButtonIdle;
        // Stops an unfinished fade so that two tweens never write the same colour.
        _colorTween?.Kill();
        _colorTween = _buttonImage.DOColor(target, 0.25f).SetEase(Ease.OutQuad);

        var t = _button.transform;
        // Kill first, then reset: a click in mid-bounce would otherwise take an enlarged scale as
        // the size to return to.
        t.DOKill();
        t.localScale = Vector3.One;
        t.DOScale(1.12f, 0.12f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);

        _audio?.Play();
        Burst();
    }

    private void Burst()
    {
        if (_canvas == null || _button == null) return;
        var go = new GameObject("burst", typeof(RectTransform));
        go.transform.SetParent(_canvas.transform, false);
        var rt = (RectTransform)go.transform;
        var buttonRt = (RectTransform)_button.transform;
        // Anchors are matched before the offset is copied, since the same offset from another
        // anchor would land elsewhere.
        rt.anchorMin = rt.anchorMax = buttonRt.anchorMin;
        rt.anchoredPosition = buttonRt.anchoredPosition;
        var fx = go.AddComponent<ParticleEmitter>();
        fx.sprite = _sparkle;
        fx.size = 64;
        fx.burstCount = 28;
        fx.speedMin = 500;
        fx.speedMax = 1100;
        fx.gravity = new Vector2(0, -1400);
        fx.lifetimeMin = 0.5f;
        fx.lifetimeMax = 0.9f;
        fx.angularVelocityMin = -360;
        fx.angularVelocityMax = 360;
        fx.startScale = 1.1f;
        fx.endScale = 0.3f;
        fx.startColor = SampleArt.Hex("#FFE27A");
        fx.endColor = SampleArt.ButtonClicked.WithAlpha(0f);
    }
}
