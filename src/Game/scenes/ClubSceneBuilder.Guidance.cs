/*
 * Builds the on-screen help and feedback, in three steps that must come in order.
 * BuildGuidanceCanvas makes the screen canvas, BuildGuidance puts the cards, notices and money
 * labels in place once the directory holds the player and areas, and WireHintsToStaffAndLounge
 * adds what the growth and lounge builders have made since. The components do the watching at run
 * time: they are given the wallet, carry controller and zones here, or are attached to events as
 * listeners. The HintCards object stored in directory.hints links the second step to the third.
 */
using System.Numerics;
using Velvetine.Engine;
using T = Velvetine.Game.Scenes.ClubTuning;

namespace Velvetine.Game.Scenes;

/// <summary>
/// What guides and answers a new player: the hint cards, the banner when an area opens, the note when a pick-up is
/// refused, the "+$N" over the player and the pulse of a completed zone. Their canvas is made before the HUD, so
/// the settings panel is drawn over them.
/// </summary>
public sealed partial class ClubSceneBuilder
{
    /// <summary>
    /// HintCards receives the bare array with no key for each text, so a text is tied to its moment
    /// by position alone. Inserting or moving an entry shifts the ones after it.
    /// </summary>
    private static readonly string[] HintTexts =
    [
        "Drag anywhere or use WASD / arrows to walk",
        "Stand in a dancer's glowing ring to pick her up",
        "Carry her to her stage and stand in its ring",
        "Walk over the bills to collect them",
        "You can pay for a new area: stand on its price ring",
        "Staff work for you: stand on a HIRE ring",
        "The VIP lounge can open: bring its supplies",
    ];

    private const string DrinkRefusedText = "Hands full: hand the drink to a customer first";
    private const string CarryRefusedText = "Hands full: deliver what you carry first";

    /// <summary>
    /// Set by BuildGuidanceCanvas and used as the parent in BuildHintCards and Notice, which
    /// therefore can't run before it.
    /// </summary>
    private Transform guidanceCanvas = null!;

    private void BuildGuidanceCanvas()
    {
        var o = Obj("Guidance");
        o.AddComponent<Canvas>(c => c.Space = CanvasSpace.Screen);
        guidanceCanvas = o.Transform;
    }

    private void BuildGuidance()
    {
        var player = directory.player!;
        BuildHintCards(player);
        var refused = Notice("Carry note", new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(640f, 54f), 28f, Color.White, 2.5f);
        player.AddComponent<CarryRefusalHint>(h =>
        {
            h.carry = directory.carry;
            h.notice = refused;
            h.carriableTag = CarriableTag;
            h.drinkText = DrinkRefusedText;
            h.otherText = CarryRefusedText;
        });
        // A single banner serves all areas. Each buyer's object gets its own AreaOpenBanner with
        // its own text, and all of them point to this one notice.
        var banner = Notice("Open banner", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(620f, 76f), 44f, new Color(255, 220, 90), 2.8f);
        foreach (var area in directory.areas)
        {
            // An area without a buyer raises no purchase event, so there is nothing to attach the
            // banner to and it is passed over.
            if (area.buyer == null) continue;
            var show = area.buyer.SceneObject.AddComponent<AreaOpenBanner>(b =>
            {
                b.notice = banner;
                b.text = area.name.ToUpperInvariant() + " IS OPEN!";
            });
            area.buyer.AnalyticsEvent.AddListener(show, nameof(AreaOpenBanner.Show));
        }
        BuildIncomePopup(player);
    }

    private void BuildHintCards(SceneObject player)
    {
        // Above the inventory row, which the lounge's card in particular shows up with.
        var card = ScreenRect("Hint card", guidanceCanvas, new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(760f, 76f));
        card.AddComponent<UIPanel>(p => p.Color = new Color(16, 8, 28, 225));
        var text = ScreenRect("Hint text", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(-80f, 0f), new Vector2(580f, 60f)).AddComponent<TextLabel>(t =>
        {
            t.FontSize = 24f;
            t.Color = Color.White;
        });
        var ok = ScreenRect("Hint dismiss", card.Transform, new Vector2(1f, 0.5f), new Vector2(-72f, 0f), new Vector2(120f, 52f));
        ok.AddComponent<TextLabel>(t =>
        {
            t.Text = "GOT IT";
            t.FontSize = 24f;
            t.Color = Color.White;
        });
        var hints = Obj("Hints").AddComponent<HintCards>(h =>
        {
            h.card = card;
            h.cardText = text;
            h.texts = HintTexts;
            h.player = player.Transform;
            h.carry = directory.carry;
            h.wallet = directory.wallet;
            h.tutorial = directory.tutorial;
            foreach (var area in directory.areas)
            {
                // A pile is added only if the area has a money box and that box has a MoneyPile;
                // the pattern drops null from either step. Areas without a buy zone are likewise
                // left out of the prices, so the two lists need not match by position.
                if (area.moneyBox?.GetComponent<MoneyPile>() is { } pile) h.piles.Add(pile);
                if (area.buyZone != null) h.prices.Add(area.buyZone);
            }
        });
        hints.SceneObject.AddComponent<Quarnwell.Save.SaveableEntity>(e => e.uniqueIdentifier = SaveIds.Hints);
        ok.AddComponent<UIButton>().OnClick.AddListener(hints, nameof(HintCards.Dismiss));
        directory.hints = hints;
        var figures = hints.SceneObject.AddComponent<GuidanceFigures>(f => f.hints = hints);
        // Every dancer must have a pick-up zone by now, since each one's completed pick-up is
        // reported to GuidanceFigures.
        foreach (var dancer in directory.dancers) dancer.pickUpZone!.onInteractionCompleteExtraEvent.AddListener(figures, nameof(GuidanceFigures.DancerPickedUp));
    }

    /// <summary>The hire zones and the lounge's door come after the cards are built; the cards watch them from here.</summary>
    private void WireHintsToStaffAndLounge()
    {
        // Call this after the hint cards, the growth and the lounge are built. AddRange copies the
        // hire zones registered so far, so a zone added later would go unnoticed by the cards.
        var hints = directory.hints!;
        if (growth.roles != null) hints.hires.AddRange(growth.roles.zones);
        hints.lounge = loungeDirectory;
    }

    private ScreenNotice Notice(string name, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, Color color, float seconds)
    {
        // The same object carries the plate, the label and the ScreenNotice, and is also the
        // notice's root, so showing or hiding the root takes plate and text together.
        var o = ScreenRect(name, guidanceCanvas, anchor, offset, size);
        o.AddComponent<UIPanel>(p => p.Color = new Color(16, 8, 28, 215));
        var label = o.AddComponent<TextLabel>(t =>
        {
            t.FontSize = fontSize;
            t.Color = color;
        });
        return o.AddComponent<ScreenNotice>(n =>
        {
            n.root = o;
            n.label = label;
            n.seconds = seconds;
        });
    }

    /// <summary>Four "+$N" labels over the player, taken in turns.</summary>
    private void BuildIncomePopup(SceneObject player)
    {
        var labels = new List<TextLabel>();
        for (int i = 0; i < 4; i++)
        {
            // Above a carried stack, on a dark plate: the bill green alone is lost on the lit stages.
            var canvas = WorldCanvas("Income " + i, player.Transform, new Vector3(0f, 3.1f, 0f));
            var label = Label("Income text " + i, canvas.Transform, "", 44f, T.BillColor, Vector2.Zero, new Vector2(190f, 56f), new Color(16, 8, 28, 190));
            // The dollar sign is plain text and {0:N0} groups the digits without decimals, so 1250
            // reads "+$1,250" in an English culture.
            label.NumberFormat = "+${0:N0}";
            labels.Add(label);
        }
        player.AddComponent<IncomePopup>(p =>
        {
            p.wallet = directory.wallet;
            p.labels = labels;
        });
    }
}
