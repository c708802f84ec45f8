/*
 * Draws an overlay listing the mediation SDK's initialisation, country, consent and ad units. Open
 * builds the canvas once and hands the view its SDK; from then on Update rewrites the whole text
 * from the SDK's current values, so nothing has to notify the view of a change. The view only
 * reads the SDK, and it lasts until Close destroys it.
 */
using System.Numerics;
using System.Text;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Sorvelle;

namespace Olvane.Sdk;

/// <summary>The mediation debugger: the SDK's state and every ad unit with its format and state, live.</summary>
public sealed class MediationDebuggerView : Component
{
    static readonly Color Ink = new(0.25f, 0.22f, 0.3f);

    MediationSdk _sdk = null!;
    Text _lines = null!;
    /// <summary>
    /// Reused by each Update, which must clear it first or the previous report would stay in front
    /// of the new one.
    /// </summary>
    readonly StringBuilder _text = new();

    internal static MediationDebuggerView Open(MediationSdk sdk)
    {
        var canvasGo = UiBuild.Canvas("MediationDebugger", UiLayer.MediationDebugger, keepAcrossScenes: true);
        var view = canvasGo.AddComponent<MediationDebuggerView>();
        // Update reads this without a null check, so it has to be set before the view's first
        // update.
        view._sdk = sdk;

        var dim = UiBuild.Rect("Dim", canvasGo.RectTransform);
        dim.Stretch();
        dim.GameObject.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.14f, 0.6f);
        var panel = UiBuild.Rect("Panel", canvasGo.RectTransform);
        panel.SizeDelta = new Vector2(940, 1200);
        var image = panel.GameObject.AddComponent<Image>();
        image.Color = new Color(1f, 0.99f, 0.97f);
        image.CornerRadius = 60;
        var title = UiBuild.Text("Title", panel, "Mediation debugger", 64, Ink);
        title.RectTransform.SizeDelta = new Vector2(860, 100);
        title.RectTransform.AnchoredPosition = new Vector2(0, 520);
        view._lines = UiBuild.Text("Units", panel, "", 38, Ink);
        view._lines.RectTransform.SizeDelta = new Vector2(860, 860);
        view._lines.RectTransform.AnchoredPosition = new Vector2(0, 0);
        view._lines.Alignment = TextAnchor.UpperLeft;
        var close = DialogKit.PillButton("Close", panel, "Close", DialogKit.Primary, new Vector2(400, 120), new Vector2(0, -520));
        close.OnClick.AddListener(view.Close);
        var modal = canvasGo.AddComponent<ModalPanel>();
        modal.AddButton(close);
        // Back takes the same path as the button, so both destroy the view.
        modal.OnBack = view.Close;
        return view;
    }

    /// <summary>
    /// Destroys the canvas object with everything under it; ShowMediationDebugger opens a new view
    /// only once the old one is no longer alive.
    /// </summary>
    public void Close() => Destroy(GameObject);

    protected override void Update()
    {
        _text.Clear();
        _text.Append("SDK initialised: ").Append(_sdk.IsInitialized ? "yes" : "no").Append('\n');
        _text.Append("Country: ").Append(_sdk.CountryCode).Append("   consent: ").Append(_sdk.HasUserConsent ? "given" : "not given").Append("\n\n");
        // Lists the units once per format, so they come out grouped under headings in enum value
        // order.
        foreach (var format in Enum.GetValues<AdFormat>())
        {
            _text.Append(format).Append('\n');
            var any = false;
            foreach (var (unit, f, state) in _sdk.DescribeUnits())
            {
                // A unit keeps the format it was first registered with, so it appears under one
                // heading.
                if (f != format) continue;
                any = true;
                // Unit ids are configuration; show only their tail.
                _text.Append("   …").Append(unit.Length > 4 ? unit[^4..] : unit).Append("  ").Append(state).Append('\n');
            }
            // Before CreateBanner registers a unit, for example, the Banner heading can show this
            // line.
            if (!any) _text.Append("   no unit\n");
        }
        _lines.Content = _text.ToString();
    }
}
