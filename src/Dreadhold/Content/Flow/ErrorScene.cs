/*
 * Lays out a single panel with a title, a message and one button, and hands all of them to
 * SCR_ErrorScreen. Register ties Build to the error scene's name, so loading that scene by name is
 * what runs it. The texts set here are only starting values.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Services;
using static Dreadhold.Content.Flow.UiKit;
using Color = Dreadhold.Platform.Color;

namespace Dreadhold.Content.Flow;

/// <summary>Builds the scene that says why the game cannot go on: what file or value, what is wrong, and the way on.</summary>
public static class ErrorScene
{
    public static void Register(Engine engine) => engine.Scenes.Register(SCR_ErrorScreen.SCN_ERROR, Build);

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.BackgroundColor = Color.FromHex("#0b131d");

        var canvas = UiKit.Canvas("CVS_Error", 0);
        var root = canvas.RectTransform;
        Img(RectTransform.Create("IMG_Backdrop", root).Stretch(), MenuScene.Backdrop, Color.White);
        // Added before the panel because the button below is wired to its OnAction; its fields are
        // filled at the end, once the labels exist.
        var screen = canvas.Object.AddComponent<SCR_ErrorScreen>();

        var centre = new Vector2(0.5f, 0.5f);
        var panel = At("IMG_Panel", root, centre, Vector2.Zero, new Vector2(940, 860));
        Img(panel, Panel, Color.White, sliced: true, raycast: true);
        var title = Label("TXT_Title", panel, SCR_ErrorScreen.TITLE_DATA, 48, Red, bold: true, localized: false);
        title.Wrap = true;
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(-80, 150));
        var message = Label("TXT_Message", panel, "", 34, TextLight, TextAnchor.UpperLeft, localized: false);
        message.Wrap = true;
        message.RectTransform.Set(Vector2.Zero, Vector2.One, centre, Vector2.Zero, Vector2.Zero);
        // These offsets replace the zero size given to Set, so they must follow it. They leave 220
        // free at the bottom for the button and 210 at the top, 10 below the title.
        message.RectTransform.OffsetMin = new Vector2(60, 220);
        message.RectTransform.OffsetMax = new Vector2(-60, -210);
        var button = MakeButton("BTN_Action", panel, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(560, 140), Blue, "", 48, screen.OnAction);
        // The button is made with an empty caption and gets this label instead, so that the screen
        // holds a reference to the text it can change.
        var action = Label("TXT_Label", button.Object.GetRect(), SCR_ErrorScreen.ACTION_QUIT, 46, TextLight, bold: true, localized: false);
        Fill(action, 12, 0);

        screen.txtTitle = title;
        screen.txtMessage = message;
        screen.txtAction = action;
        screen.btnAction = button;
    }
}
