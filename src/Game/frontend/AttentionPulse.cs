using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;

namespace HexKnockout.Game.Frontend;

/// <summary>
/// The rewarded-video button's attention animation: while its animator's "Attention" flag is set the
/// button breathes in size and glows gold; when the flag clears it keeps whatever colour it was given.
/// </summary>
public sealed class AttentionPulse : Behaviour
{
    public Color glowColor = new(1f, 0.86f, 0.25f);

    private Vector2 _restSize;
    private float _phase;
    private bool _wasOn;

    protected override void Start() => _restSize = GetComponent<RectTransform>()?.SizeDelta ?? Vector2.Zero;

    protected override void Update()
    {
        var on = GetComponent<Animator>()?.GetBool(OfflineSceneController.ATTENTION) ?? false;
        if (GetComponent<Image>() is not { } image)
            return;
        if (on)
        {
            _phase += Time.DeltaTime * 4f;
            var wave = (MathF.Sin(_phase) + 1f) / 2f;
            image.RectTransform.SizeDelta = _restSize * (1f + (0.06f * wave));
            image.Color = Color.Lerp(glowColor, Color.White, wave * 0.5f);
        }
        else if (_wasOn)
        {
            image.RectTransform.SizeDelta = _restSize;
        }

        _wasOn = on;
    }
}
