/*
 * Builds in code the object trees that stand behind three resource paths. Register hands the
 * prefabs to the resource store, and each prefab carries a builder that creates the root object,
 * attaches it to the given parent if there is one, and wires its components to each other. The
 * system service also gets a sound manager child and a separate overlay canvas, which holds the
 * initially inactive button that its ad service keeps a reference to.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Sorvelle;

namespace Olvane.HyperCasual;

/// <summary>The service templates boot copies: the system service with its ad service and overlay canvas, and the attribution wrapper.</summary>
public static class ServiceTemplates
{
    public static readonly Prefab<SystemService> SystemService = new(Core.SystemServiceTemplatePath, parent =>
    {
        var go = new GameObject("SystemService");
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        var service = go.AddComponent<SystemService>();
        var ads = go.AddComponent<AdService>();
        service.adService = ads;
        // Only a development run has a code; without one the command is off.
        service.hiddenCommand = go.AddComponent<HiddenCommand>();
        service.hiddenCommand.password = DebugRun.For(EngineHost.Current)?.Password ?? "";
        service.debugMenuTemplate = DebugMenuBase.Template;
        var sound = new GameObject("SoundManager");
        sound.Transform.SetParent(go.Transform, worldPositionStays: false);
        service.soundManager = sound.AddComponent<SoundManager>();
        // MusicLibrary names its clips relative to this root and registers its provider under the
        // same constant, so changing one side alone would leave the music unfound.
        service.soundManager.assetRootPath = MusicLibrary.SoundRoot;

        // The canvas is not placed under the service object, so the parent passed in does not
        // carry it; it has to ask for its own survival across scene changes.
        var canvasGo = UiBuild.Canvas("SystemServiceCanvas", UiLayer.Services, keepAcrossScenes: true);
        service.canvasTransform = canvasGo.RectTransform;
        ads.emergencyNextButton = EmergencyButton(canvasGo.RectTransform);
        return service;
    });

    /// <summary>
    /// Both wrapper prefabs share one builder and differ only in their path, so a change in
    /// BuildWrapper reaches both.
    /// </summary>
    public static readonly Prefab<ScalabilityAdWrapper> ScalabilityAdWrapper = new(Core.ScalabilityAdWrapperTemplatePath, BuildWrapper);
    public static readonly Prefab<ScalabilityAdWrapper> LauncherScalabilityAdWrapper = new(ScalabilityAdWrapperLauncher.TemplatePath, BuildWrapper);

    static ScalabilityAdWrapper BuildWrapper(Transform? parent)
    {
        var go = new GameObject("ScalabilityAdWrapper");
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        var wrapper = go.AddComponent<ScalabilityAdWrapper>();
        wrapper.engagementEventInterval = 30f;
        wrapper.hiddenCommand = go.AddComponent<HiddenCommand>();
        return wrapper;
    }

    public static void Register(ResourceStore resources)
    {
        resources.Register(Core.SystemServiceTemplatePath, SystemService);
        resources.Register(Core.ScalabilityAdWrapperTemplatePath, ScalabilityAdWrapper);
        resources.Register(ScalabilityAdWrapperLauncher.TemplatePath, LauncherScalabilityAdWrapper);
    }

    /// <summary>A full-screen escape from an advertisement that never reports its end.</summary>
    static Button EmergencyButton(RectTransform canvas)
    {
        var rt = UiBuild.Rect("EmergencyNextButton", canvas);
        rt.Stretch();
        rt.GameObject.AddComponent<Image>().Color = new Color(0.12f, 0.1f, 0.16f, 0.55f);
        var plate = UiBuild.Rect("Plate", rt);
        plate.SizeDelta = new Vector2(620, 150);
        var image = plate.GameObject.AddComponent<Image>();
        image.Color = new Color(1f, 0.99f, 0.97f);
        image.CornerRadius = 75;
        // The plate is only decoration: it takes no pointer hits, so a press on it can reach the
        // full-screen image behind, which sits on the button's own object.
        image.RaycastTarget = false;
        UiBuild.Text("Label", plate, "", 60, new Color(0.25f, 0.22f, 0.3f)).Localize("ad.continue").RectTransform.Stretch(left: 30, right: 30);
        var button = rt.GameObject.AddComponent<Button>();
        // While it shows it is the one way on, for a keyboard or gamepad as for the pointer.
        var modal = rt.GameObject.AddComponent<ModalPanel>();
        modal.AddButton(button);
        modal.OnBack = button.Click;
        rt.GameObject.SetActive(false);
        return button;
    }
}
