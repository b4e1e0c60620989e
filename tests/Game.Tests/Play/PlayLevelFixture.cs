/*
 * Writes a small pose level into a temporary asset folder, starts a game host on it and offers
 * helpers to play it by script. The order in the constructor matters: first the files, then the
 * host that reads them, then the event handlers, and the runtime starts last. Tests add input to
 * Input, advance with RunTo or Step, and read the play system and the Events list. Dispose closes
 * the host and removes the folder.
 */
using System.Numerics;
using Core.Events.LevelEvents;
using Core.Events.ProgressionEvents;
using PoseParty.Engine;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.Play;

/// <summary>
/// A small pose level as a scene file: a camera, a drag surface, two handles with markers, the in-game panel with the
/// slider and the Perform button, and a player whose dance raises the end-of-dance events through its relay.
/// </summary>
internal sealed class PlayLevelFixture : IDisposable
{
    /// <summary>
    /// Seconds per step; Frame_ below is the script's frame number instead.
    /// </summary>
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Owned by this fixture: made in the constructor and deleted in Dispose, so each instance has
    /// a folder to itself.
    /// </summary>
    private readonly string _assets;

    public PlayLevelFixture()
    {
        _assets = TempFolder.Create("play-assets");
        // The game's own catalogue and layers, so progression events find their data.
        var real = Path.Combine(AssetPaths.FindAssetsRoot(), "Resources");
        foreach (var file in Directory.GetFiles(real, "*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(real, file);
            // The paths are relative to Resources, so the two named files count only at its top
            // level, while the prefix takes in everything under a path that starts with it. Other
            // JSON files are left out.
            if (relative == "Layers.json" || relative == "DevelopmentSettings.json" || relative.StartsWith("SceneManagementData", StringComparison.Ordinal))
            {
                Write(Path.Combine("Resources", relative), File.ReadAllText(file));
            }
        }

        // The build list holds just this one scene, whose name has to match the scene file written
        // below.
        Write("Scenes/BuildList.json", """{ "scenes": ["Level"] }""");
        Write("Resources/Test/Idle.json", Clip(1f, "Loop", null));
        // Right and Wrong differ only in the event raised at their end, 0.5 seconds in, so the
        // event tells which clip was played. Idle loops and raises none.
        Write("Resources/Test/Right.json", Clip(0.5f, "Once", "AnimEvent_Completed"));
        Write("Resources/Test/Wrong.json", Clip(0.5f, "Once", "AnimEvent_Failed"));
        // The Dance trigger leads from Idle to a blend by IsTrue: 0 plays Wrong and 1 plays Right.
        // IsTrue starts at 1, so a dance ends in the completed event unless something sets it to
        // 0.
        Write("Resources/Test/Controller.json", """
            { "type": "AnimatorController",
              "parameters": [ { "name": "DanceType", "type": "Float" }, { "name": "Speed", "type": "Float", "defaultFloat": 1 },
                              { "name": "IsTrue", "type": "Float", "defaultFloat": 1 }, { "name": "Dance", "type": "Trigger" } ],
              "layers": [ { "defaultState": "Idle", "states": [
                { "name": "Idle", "clip": "@Resources/Test/Idle",
                  "transitions": [ { "destination": "Dance", "conditions": [ { "mode": "If", "parameter": "Dance" } ] } ] },
                { "name": "Dance", "speedParameter": "Speed",
                  "blendTree": { "parameter": "IsTrue", "children": [
                    { "threshold": 0, "clip": "@Resources/Test/Wrong" }, { "threshold": 1, "clip": "@Resources/Test/Right" } ] } } ] } ] }
            """);
        // "#id" points to an object of this scene and "#id/Type" to a component on it, so renaming
        // an id means changing its references too. The camera at z 5 is turned to look back at the
        // origin, through markers at z 0.3 to handles at z 0. Each handle starts 0.3 across and
        // 0.6 up or down from its marker, about 0.67 away in x and y. The layer names must exist
        // in the copied Layers.json.
        Write("Scenes/Level.scene.json", """
            { "objects": [
              { "id": "cam", "name": "Main Camera", "tag": "MainCamera", "position": [0, 1, 5], "rotation": [0, 180, 0],
                "components": [ { "type": "Camera", "fieldOfView": 40 } ] },
              { "id": "drag", "name": "DragSurface", "layer": "DragSurface", "position": [0, 1, 0],
                "components": [ { "type": "BoxCollider", "size": [20, 20, 0.02] } ] },
              { "id": "player", "name": "Player",
                "components": [ { "type": "Animator", "controller": "@Resources/Test/Controller" },
                                { "type": "AnimEventController", "isActive": true } ] },
              { "id": "markerL", "name": "MarkerL", "position": [-0.6, 1.6, 0.3] },
              { "id": "markerR", "name": "MarkerR", "position": [0.6, 0.4, 0.3] },
              { "id": "handleL", "name": "HandleL", "layer": "IKTarget", "active": false, "position": [-0.3, 1.0, 0],
                "components": [ { "type": "SphereCollider", "radius": 0.12 },
                                { "type": "IKTarget", "indicatorTransform": "#markerL", "attachTheRig": false } ] },
              { "id": "handleR", "name": "HandleR", "layer": "IKTarget", "active": false, "position": [0.3, 1.0, 0],
                "components": [ { "type": "SphereCollider", "radius": 0.12 },
                                { "type": "IKTarget", "indicatorTransform": "#markerR", "attachTheRig": false } ] },
              { "id": "events", "name": "EventSystem", "components": [ { "type": "EventSystem" } ] },
              { "id": "canvas", "name": "Canvas", "components": [ { "type": "Canvas" } ],
                "children": [
                  { "id": "tapPanel", "name": "TapToStart", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
                  { "id": "gamePanel", "name": "InGame", "active": false,
                    "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                    "children": [
                      { "id": "slider", "name": "Slider", "rect": { "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "anchoredPosition": [0, -60], "sizeDelta": [300, 30] },
                        "components": [ { "type": "Slider" } ] },
                      { "id": "perform", "name": "Perform", "rect": { "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "anchoredPosition": [0, 80], "sizeDelta": [240, 100] },
                        "components": [ { "type": "Image", "color": "#5AB4FFFF" },
                                        { "type": "Button", "onClick": [ { "target": "#play/PlaySystem", "method": "UIButton_Perform" } ] } ] } ] } ] },
              { "id": "play", "name": "PlaySystem",
                "components": [ { "type": "PlaySystem", "_camera": "#cam/Camera", "_layerMaskIKTarget": ["IKTarget"],
                                  "_layermaskDrag": ["DragSurface"], "_animatorPlayer": "#player/Animator", "slider": "#slider/Slider",
                                  "uiPanel_TapToStart": "#tapPanel", "uiPanel_InGame": "#gamePanel",
                                  "ikTargets": ["#handleL/IKTarget", "#handleR/IKTarget"], "danceType": "Dance1",
                                  "playFalseAnimationOnFail": true } ] } ] }
            """);
        Host = new GameHost(assetsRoot: _assets);
        // Subscribed before the runtime starts, so events raised while the level loads are
        // recorded too.
        QX_Events_Progression_ProgressionEvent.Subscribe(OnProgression);
        QX_Events_Level_LoadCurrentProgressionEvent.Subscribe(OnLoadCurrent);
        Host.Runtime.Start();
        Input = new ScriptedInputSource();
    }

    public GameHost Host { get; }

    public ScriptedInputSource Input { get; }

    /// <summary>
    /// Both handlers add to this one list, so tests can check the order between the two events as
    /// well as their number.
    /// </summary>
    public List<string> Events { get; } = [];

    /// <summary>
    /// Looked up on each read and not stored, so it follows the play system of the level that is
    /// loaded now.
    /// </summary>
    public PlaySystem Play => PlaySystem.Instance;

    public Camera Camera => Play.PlayCamera!;

    public int Frame_ => Input.Frame;

    private void OnProgression() => Events.Add("Progression");

    private void OnLoadCurrent() => Events.Add("LoadCurrentProgression");

    /// <summary>
    /// Gives the pixel position scripted input needs, as seen by the camera at this moment; ask
    /// again after the camera or the object has moved.
    /// </summary>
    public Vector2 ScreenOf(Transform t)
    {
        var p = Camera.WorldToScreenPoint(t.position);
        return new Vector2(p.X, p.Y);
    }

    public Vector2 PerformButtonCenter()
    {
        // Perform sits in the in-game panel, which starts inactive, so ask for its centre once
        // that panel is shown. If no such object is found, this fails with a null reference.
        var rect = ((RectTransform)SceneObject.Find("Perform")!.transform).GetWorldRect();
        return rect.center;
    }

    /// <summary>Steps the frames up to and including the given script frame.</summary>
    public void RunTo(int frame)
    {
        // Counts to an absolute script frame: RunTo(3) at frame 5 steps nothing.
        while (Input.Frame < frame)
        {
            Host.Runtime.Step(Frame, Input);
        }
    }

    /// <summary>
    /// Counts from the present frame, unlike RunTo, and so can run on past the last scripted input.
    /// </summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Runtime.Step(Frame, Input);
        }
    }

    /// <summary>
    /// The two dollar signs make single braces plain JSON and double ones the inserted values. The
    /// clip turns its object by 30 degrees over its length and fires the event at the very end; a
    /// null event leaves the events array empty.
    /// </summary>
    private static string Clip(float length, string wrap, string? endEvent) =>
        $$"""
        { "type": "AnimationClip", "length": {{length}}, "wrapMode": "{{wrap}}",
          "tracks": [ { "path": "", "property": "LocalEulerAngles", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": {{length}}, "value": [0, 30, 0] } ] } ],
          "events": [{{(endEvent is null ? string.Empty : $$"""{ "time": {{length}}, "functionName": "{{endEvent}}" }""")}}] }
        """;

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_assets, relative);
        // The nested folders do not exist in the new temporary folder, and WriteAllText does not
        // make them itself.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        // The host goes first, so it is no longer using the asset folder when that is deleted.
        Host.Dispose();
        TempFolder.Delete(_assets);
    }
}
