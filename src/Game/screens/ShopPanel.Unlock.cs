using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// The random-unlock button's answers besides a purchase: too few diamonds shake the button, flash the balance
/// red and put up a note; with every skin owned the button turns grey, says so and takes no taps.
/// </summary>
public partial class ShopPanel
{
    /// <summary>The unlock button's fill once nothing is left to buy; its white caption reads on it at 8:1.</summary>
    public static readonly Color SoldOutColor = Color.FromHex("#4A4E75");

    /// <summary>The balance's colour while it flashes for an unlock it cannot pay.</summary>
    public static readonly Color ShortColor = Color.FromHex("#FF4D4D");

    [TemplateIgnore] public ScreenToast? toast;

    private Vector2 unlockRest;
    private Color balanceColour = Color.White;
    private Sequence? shake;
    private Sequence? flash;

    private void InitUnlockFeedback()
    {
        toast = ScreenToast.Find(this, "toast");
        if (getSkinButton?.GetComponent<RectTransform>() is { } rect) unlockRest = rect.AnchoredPosition;
        if (diamondNum != null) balanceColour = diamondNum.Color;
    }

    /// <summary>Too few diamonds for a random unlock: the button shakes, the balance flashes red, a note says why.</summary>
    public void ShowNotEnoughDiamonds()
    {
        toast?.Show(LanguageManager.NOT_ENOUGH_DIAMONDS);
        ShakeUnlockButton();
        FlashBalance();
    }

    private void ShakeUnlockButton()
    {
        if (getSkinButton?.GetComponent<RectTransform>() is not { } rect) return;
        // A tap during a shake starts it again from the rest position, so the button never drifts.
        shake?.Kill();
        rect.AnchoredPosition = unlockRest;
        var seq = Scene.Tweens.Sequence().SetLink(getSkinButton);
        float x = unlockRest.X;
        foreach (var (dx, time) in ShakeSteps)
            seq.Append(Scene.Tweens.To(() => rect.AnchoredPosition.X, v => rect.AnchoredPosition = new Vector2(v, unlockRest.Y), x + dx, time).SetEase(Ease.InOutSine));
        shake = seq;
    }

    private static readonly (float Dx, float Seconds)[] ShakeSteps = [(-26f, 0.05f), (24f, 0.08f), (-18f, 0.07f), (12f, 0.06f), (-6f, 0.05f), (0f, 0.04f)];

    private void FlashBalance()
    {
        if (diamondNum is not { } label) return;
        flash?.Kill();
        label.Color = balanceColour;
        var seq = Scene.Tweens.Sequence().SetLink(label.GameObject);
        for (int i = 0; i < 2; i++)
        {
            seq.Append(Scene.Tweens.To(() => label.Color, c => label.Color = c, ShortColor, 0.1f));
            seq.Append(Scene.Tweens.To(() => label.Color, c => label.Color = c, balanceColour, 0.2f));
        }
        flash = seq;
    }

    /// <summary>
    /// Shows whether anything is left to buy. With every skin owned the button is grey, its caption says so,
    /// the price is hidden and it takes no taps (no press, no sound); otherwise it is as the template has it.
    /// </summary>
    public void RefreshUnlockButton()
    {
        var skins = SkinDataManager.Instance;
        if (getSkinButton == null || skins == null) return;
        bool soldOut = skins.HaveUnlockAllSkin();
        var group = getSkinButton.GetComponent<CanvasGroup>() ?? getSkinButton.AddComponent<CanvasGroup>();
        group.Interactable = !soldOut;
        if (getSkinButton.GetComponent<Image>() is { } image)
        {
            if (unlockColour is not { } normal) unlockColour = normal = image.Color;
            image.Color = soldOut ? SoldOutColor : normal;
        }
        unlockPriceText?.GameObject.SetActive(!soldOut);
        getSkinButton.Transform.Find("icon")?.GameObject.SetActive(!soldOut);
        ScreenText.Set(unlockDes, soldOut ? LanguageManager.ALL_SKINS_OWNED : LanguageManager.UNLOCK_RANDOM);
        if (unlockDes?.GameObject.GetComponent<RectTransform>() is { } caption)
        {
            captionRest ??= (caption.AnchorMin, caption.AnchorMax, caption.AnchoredPosition);
            // Alone on the button, the caption takes its middle.
            var (min, max, at) = soldOut ? (Middle, Middle, Vector2.Zero) : captionRest.Value;
            caption.AnchorMin = min;
            caption.AnchorMax = max;
            caption.AnchoredPosition = at;
        }
    }

    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private Color? unlockColour;
    private (Vector2 Min, Vector2 Max, Vector2 At)? captionRest;
}
