/*
 * Puts a save identity, a bundle and an amount label on a money box that already exists, then
 * leaves the bundle's look and the label with its pile.
 */
using System.Numerics;
using Quarnwell.Save;
using Velvetine.Engine;
using T = Velvetine.Game.Scenes.ClubTuning;

namespace Velvetine.Game.Scenes;

public sealed partial class ClubSceneBuilder
{
    /// <summary>The bundle on top of a full tray and its amount over it; both hidden while it is empty.</summary>
    private void BuildPileBundle(AreaKind kind, SceneObject box, MoneyPile pile)
    {
        box.AddComponent<SaveableEntity>(e => e.uniqueIdentifier = SaveIds.MoneyPile(kind));
        var bundle = Obj("Bundle", box.Transform, T.PileBundleOffset);
        var look = Shape(bundle, LookShape.Box, new Vector3(0.5f, 0.03f, 0.26f), T.BillColor, 0.5f);
        Prop("Band", bundle.Transform, new Vector3(0f, 0.02f, 0f), LookShape.Box, new Vector3(0.08f, 0.05f, 0.28f), new Color(250, 230, 150), 0.3f);
        var canvas = WorldCanvas("Bundle amount", box.Transform, T.PileCounterOffset);
        var counter = Label("Bundle amount text", canvas.Transform, "", 34f, new Color(200, 255, 200), Vector2.Zero, new Vector2(200f, 46f),
            new Color(16, 28, 16, 200));
        // The pile gets the bundle's look, not its object; the band is a child object with a look
        // of its own.
        pile.bundle = look;
        pile.counter = counter;
    }
}
