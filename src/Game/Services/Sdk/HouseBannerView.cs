using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Sorvelle;

namespace Olvane.Sdk;

/// <summary>The banner: a strip along the bottom of the frame; the SDK shows it while it holds a filled advertisement.</summary>
public sealed class HouseBannerView : Component
{
    public const float HeightReference = 100f;
    /// <summary>The height of the reference canvas the strip's height is measured on.</summary>
    public const float ReferenceHeight = UiBuild.ReferenceHeight;
    static readonly Color Ink = new(0.25f, 0.22f, 0.3f);

    Image _background = null!;

    public Color Background
    {
        get => _background.Color;
        set => _background.Color = value;
    }

    internal static HouseBannerView Create()
    {
        var canvasGo = UiBuild.Canvas("HouseBanner", UiLayer.Banner, keepAcrossScenes: true);
        var view = canvasGo.AddComponent<HouseBannerView>();

        var strip = UiBuild.Rect("Strip", canvasGo.RectTransform);
        strip.AnchorMin = new Vector2(0, 0);
        strip.AnchorMax = new Vector2(1, 0);
        strip.Pivot = new Vector2(0.5f, 0);
        strip.SizeDelta = new Vector2(0, HeightReference);
        view._background = strip.GameObject.AddComponent<Image>();
        view._background.Color = Color.White;
        // The main scene keeps this band free of bubbles; a tap there still reaches whatever lies below.
        view._background.RaycastTarget = false;

        var icon = UiBuild.Icon("Icon", strip, IconArt.House, new Vector2(72, 72));
        icon.RectTransform.AnchorMin = icon.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        icon.RectTransform.AnchoredPosition = new Vector2(70, 0);
        var text = UiBuild.Text("Text", strip, "", 36, Ink).Localize("ad.banner");
        text.RectTransform.Stretch(left: 130, right: 40);
        text.Alignment = TextAnchor.MiddleLeft;
        canvasGo.SetActive(false);
        return view;
    }
}
