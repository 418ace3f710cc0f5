/*
 * Holds a complete panel scene as JSON text, together with the pixel boxes where its two buttons
 * land in a rendered picture. The boxes are worked out from the camera, canvas and button numbers
 * in the JSON, so moving or resizing one of those means computing the boxes again. The pointer's
 * rotation depends in the same way on where the "Play" button is. Objects refer to each other by
 * "id", both for parents and for component fields such as the slider's fill, so an id can't be
 * renamed in one place only.
 */
namespace Arvo.Tests.UI;

/// <summary>
/// A panel 1.5 m ahead of the camera with a title, two buttons, a slider and a scroll list, and a right-hand
/// pointer aimed at the "Play" button, so the window shows the cursor on a highlighted button.
/// </summary>
internal static class UiPanelScene
{
    public const string Name = "ui_panel";

    /// <summary>Where the highlighted "Play" button sits in the picture (pixels from the top left) and its colour.</summary>
    public static readonly (int Left, int Top, int Right, int Bottom) PlayButton = (470, 292, 622, 336);
    /// <summary>
    /// The boxes fit a 1280 x 720 picture and lie slightly inside the button edges. With a 60
    /// degree vertical view and the panel 1.2 m from the camera, one metre on the panel spans 360 /
    /// (1.2 x tan 30) = about 520 pixels. This button's centre is at x = -0.18 m and its half width
    /// is 0.15 m, so it runs from 640 - 171 = 469 to 640 - 16 = 624, kept here as 470 to 622. Its
    /// top edge is 0.015 m above the camera, about 8 pixels over the middle row 360, so 352 is kept
    /// as 354.
    /// </summary>
    public static readonly (int Left, int Top, int Right, int Bottom) OptionsButton = (470, 354, 622, 397);

    /// <summary>
    /// The canvas scale of 0.001 turns 800 x 600 units into 0.8 x 0.6 m, and "Play" at (-180, 40)
    /// into the world point (-0.18, 1.54, 0). From the pointer at (0.25, 1.25, -0.8) that is an
    /// offset of (-0.43, 0.29, 0.8), which gives the yaw atan(-0.43 / 0.8) = -28.258 and the pitch
    /// -17.708, negative being upwards. The slider's Value and its fill's AnchorMax both start at
    /// 0.6 and have to agree. The list content is 700 units tall in a 400 unit mask, which leaves
    /// 300 to scroll. The cursor starts inactive and is handed to the pointer by reference.
    /// </summary>
    public const string Json = """
        {
          "settings": { "ambientLight": [0.4, 0.4, 0.45] },
          "objects": [
            { "id": "camera", "name": "Main Camera", "tag": "MainCamera", "position": [0, 1.45, -1.2],
              "components": [ { "type": "Camera", "FieldOfView": 60 } ] },
            { "id": "sun", "name": "Directional Light", "rotation": [50, -30, 0],
              "components": [ { "type": "Light", "Color": [1, 0.96, 0.88], "Intensity": 1 } ] },
            { "id": "floor", "name": "Floor", "static": true,
              "components": [ { "type": "MeshRenderer", "Mesh": "Plane", "Materials": [ { "Name": "Floor", "Color": [0.6, 0.62, 0.66], "MainTexture": "checker", "TextureScale": [2.5, 2.5] } ] } ] },

            { "id": "canvas", "name": "Panel", "position": [0, 1.5, 0], "scale": [0.001, 0.001, 0.001],
              "components": [
                { "type": "RectTransform", "SizeDelta": [800, 600] },
                { "type": "Canvas" },
                { "type": "CanvasScaler", "DynamicPixelsPerUnit": 2 },
                { "type": "GraphicRaycaster" },
                { "type": "Image", "Color": [0.12, 0.14, 0.2, 0.92] }
              ] },
            { "id": "title", "name": "Title", "parent": "canvas",
              "components": [
                { "type": "RectTransform", "AnchorMin": [0, 1], "AnchorMax": [1, 1], "Pivot": [0.5, 1], "SizeDelta": [-40, 70], "AnchoredPosition": [0, -20] },
                { "type": "Text", "Content": "<b>Arvo</b> panel: <color=#FFD24A>point</color> and <i>press</i>", "FontSize": 40, "Color": [1, 1, 1], "RaycastTarget": false }
              ] },

            { "id": "play", "name": "Play Button", "parent": "canvas",
              "components": [
                { "type": "RectTransform", "AnchoredPosition": [-180, 40], "SizeDelta": [300, 90] },
                { "type": "Image" },
                { "type": "UiButton", "NormalColor": [0.25, 0.45, 0.85], "HighlightedColor": [1.0, 0.85, 0.3], "PressedColor": [0.95, 0.5, 0.2] }
              ] },
            { "id": "playLabel", "name": "Label", "parent": "play",
              "components": [
                { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                { "type": "Text", "Content": "Play", "FontSize": 40, "Color": [1, 1, 1], "Alignment": "MiddleCenter" }
              ] },
            { "id": "options", "name": "Options Button", "parent": "canvas",
              "components": [
                { "type": "RectTransform", "AnchoredPosition": [-180, -80], "SizeDelta": [300, 90] },
                { "type": "Image" },
                { "type": "UiButton", "NormalColor": [0.25, 0.45, 0.85], "HighlightedColor": [1.0, 0.85, 0.3], "PressedColor": [0.95, 0.5, 0.2] }
              ] },
            { "id": "optionsLabel", "name": "Label", "parent": "options",
              "components": [
                { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                { "type": "Text", "Content": "Options", "FontSize": 40, "Color": [1, 1, 1], "Alignment": "MiddleCenter" }
              ] },

            { "id": "slider", "name": "Volume Slider", "parent": "canvas",
              "components": [
                { "type": "RectTransform", "AnchoredPosition": [-180, -200], "SizeDelta": [300, 30] },
                { "type": "Image", "Color": [0.3, 0.3, 0.35] },
                { "type": "UiSlider", "Value": 0.6, "FillRect": { "ref": "sliderFill", "component": "RectTransform" } }
              ] },
            { "id": "sliderFill", "name": "Fill", "parent": "slider",
              "components": [
                { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [0.6, 1], "SizeDelta": [0, 0] },
                { "type": "Image", "Color": [0.4, 0.8, 0.5], "RaycastTarget": false }
              ] },

            { "id": "list", "name": "Scroll List", "parent": "canvas",
              "components": [
                { "type": "RectTransform", "AnchoredPosition": [190, -60], "SizeDelta": [340, 400] },
                { "type": "Image", "Color": [0.08, 0.09, 0.12] },
                { "type": "RectMask" },
                { "type": "UiScrollRect", "Content": { "ref": "listContent", "component": "RectTransform" }, "ScrollSensitivity": 10 }
              ] },
            { "id": "listContent", "name": "Content", "parent": "list",
              "components": [
                { "type": "RectTransform", "AnchorMin": [0, 1], "AnchorMax": [1, 1], "Pivot": [0.5, 1], "SizeDelta": [0, 700] },
                { "type": "Text", "Content": "1. Intro\n2. Lobby with Zidu\n3. Quiz\n4. Wormhole\n5. Video room\n6. Ocean 360\n7. Mountains 360\n8. City at night\n9. Desert\n10. Northern lights\n11. Credits", "FontSize": 30, "Color": [0.9, 0.9, 0.95] }
              ] },

            { "id": "events", "name": "EventSystem",
              "components": [ { "type": "EventSystem" }, { "type": "VRUISystem" } ] },

            { "id": "cursor", "name": "Cursor", "active": false },
            { "id": "cursorDot", "name": "Dot", "parent": "cursor", "scale": [0.016, 0.016, 0.016],
              "components": [ { "type": "MeshRenderer", "Mesh": "Sphere", "Materials": [ { "Name": "Cursor", "Color": [0.85, 0.1, 0.1] } ] } ] },
            { "id": "rightPointer", "name": "Right Pointer", "position": [0.25, 1.25, -0.8], "rotation": [-17.708, -28.258, 0],
              "components": [
                { "type": "LineRenderer", "StartWidth": 0.006, "EndWidth": 0.002, "StartColor": [0.3, 0.8, 1, 1], "EndColor": [0.3, 0.8, 1, 0.6] },
                { "type": "UIPointer", "ControllerSide": "Right", "cursor": { "ref": "cursor" } }
              ] }
          ]
        }
        """;
}
