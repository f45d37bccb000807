using Hivefront.Engine.Core;
using Hivefront.Engine.Tweening;
using Hivefront.Engine.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.App;

/// <summary>The loading scene's look: a picture that fades in over the old scene, held until the new one is ready.</summary>
public class LoadingSceneFade : LoadingScene
{
    /// <summary>Pictures to show while loading, one picked at random; may be absent.</summary>
    public Sprite[]? randSprites;
    public Image? image;

    public override void Init()
    {
        image = GameUtils.FindComponent<Image>(GameObject, "Bg");
        if (image is null) return;
        if (randSprites is { Length: > 0 }) image.Sprite = randSprites[GameRandom.Range(randSprites.Length)];
        image.Color = new Color(1f, 1f, 1f, 0f);
    }

    // Real time: the fade runs while the game's time scale is 0 (a change from a paused screen).
    public override void Enter(ED_Void callback)
    {
        if (image is null)
        {
            callback();
            return;
        }
        image.TweenColor(Color.White, 0.5f).SetEase(Ease.Linear).SetUpdate(unscaled: true).OnComplete(() => callback());
    }

    public override void Exit(ED_Void callback)
        => Tween.Sequence().AppendInterval(1f).AppendCallback(() => callback());
}
