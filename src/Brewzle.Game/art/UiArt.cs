/*
 * Draws the interface pictures in code and lists them for the art pipeline. Register adds one
 * ArtSpec per picture with its size, group, stretch border, pivot and a drawing callback; nothing
 * is painted until a callback is run with a canvas. The drawing methods work in picture pixels, y
 * down, so their fixed numbers depend on the sizes given in Register. Bigger pictures are put
 * together from shared parts: Dialog and Hint both go through DrawEmblem, which in turn uses Coin,
 * Flask, Heart and Star3. Later strokes cover earlier ones, so the order of calls within a method
 * matters.
 */
using System.Numerics;
using Brewzle.Platform;
using static Brewzle.Game.Art.Ink;
using P = Brewzle.Game.Art.Palette;

namespace Brewzle.Game.Art;

/// <summary>Coins, stars, the prize wheel, panels, buttons, dialogs, hints, loading and guide pictures.</summary>
internal static class UiArt
{
    /// <summary>Bars are pills: only their straight middle stretches, and only across.</summary>
    private static readonly Vector4 BarBorder = new(44, 0, 44, 0);

    /// <summary>
    /// Appends to the caller's list and leaves existing entries alone, so calling it twice on one
    /// list adds each picture twice.
    /// </summary>
    public static void Register(List<ArtSpec> a)
    {
        // The pivot is nullable because its default value, (0, 0), would be a corner and could not
        // be told from "not given"; null becomes the centre. A border left at its default is all
        // zeros. Borders are given as left, top, right, bottom, in pixels.
        void Ui(string n, int w, int h, Action<ArtCanvas> d, string g, Vector4 border = default, Vector2? pivot = null) =>
            a.Add(new ArtSpec { Name = n, Space = ArtSpace.Ui, Width = w, Height = h, Draw = d, Group = g, Border = border, Pivot = pivot ?? new Vector2(0.5f, 0.5f) });

        Ui(ArtNames.Coin, 128, 128, c => Coin(c, 64, 64, 56), "Coins");
        Ui(ArtNames.CoinPile, 200, 200, CoinPile, "Coins");
        // The border of 56 must contain the rounded ends: the bar starts at x 14 with radius 35,
        // so its curve is over at 49.
        Ui(ArtNames.CoinCounter, 360, 110, CoinCounter, "Coins", new Vector4(56, 0, 56, 0));
        Ui(ArtNames.StarEmpty, 140, 140, c => Star(c, false), "Coins");
        Ui(ArtNames.StarFilled, 140, 140, c => Star(c, true), "Coins");
        Ui(ArtNames.ProgressBarFrame, 640, 70, c => Bar(c, 640, 70, frame: true), "Coins", BarBorder);
        Ui(ArtNames.ProgressBarFill, 640, 70, c => Bar(c, 640, 70, frame: false), "Coins");

        Ui(ArtNames.WheelSectors, 800, 800, WheelSectors, "Wheel");
        Ui(ArtNames.WheelFrame, 900, 900, WheelFrame, "Wheel");
        Ui(ArtNames.WheelHub, 200, 200, WheelHub, "Wheel");
        Ui(ArtNames.WheelPointer, 140, 190, WheelPointer, "Wheel", pivot: new Vector2(0.5f, 0.75f));
        // The text is part of the picture. At size 76 capitals are 7 × 76 / 11 = 48 px high, so a
        // baseline at 96 puts them between 48 and 96, close to the button's middle at 75.
        Ui(ArtNames.WheelSpinButton, 420, 150, c => { Button(c, 10, 10, 400, 130, P.Orange, P.OrangeDark); StrokeFont.Draw(c, "SPIN", 210, 96, 76, P.Cream, P.Ink, 6, 0.5f, 1.2f); }, "Wheel");
        // The left border is wider than the right one because it also protects the hourglass,
        // whose caps reach x 84 with their round ends.
        Ui(ArtNames.TimerBadge, 300, 110, TimerBadge, "Wheel", new Vector4(96, 0, 56, 0));
        Ui(ArtNames.TimerAlert, 90, 90, c =>
        {
            c.Shadow(Circle(45, 47, 38), V(0, 4), 4, P.A(Colour.Black, 0.4f));
            c.FillStroke(Circle(45, 45, 38), Paint.Vertical(7, 83, P.Lighter(P.Red, 0.2f), P.RedDark), P.Ink, 6);
            StrokeFont.Draw(c, "!", 45, 68, 64, P.Cream, null, 0, 0.5f, 1.3f);
        }, "Wheel");

        // Corners of radius 56 that begin at x 12 end at 68, inside the border of 80. A larger
        // radius in the two panels below needs a larger border.
        var panelBorder = new Vector4(80, 80, 80, 80);
        Ui(ArtNames.Panel, 240, 240, c => Panel(c, 12, 8, 216, 220, 56), "Panels", panelBorder);
        Ui(ArtNames.PanelDark, 240, 240, c => Panel(c, 12, 8, 216, 220, 56, P.PurpleDark, Colour.Hex("#3A2A5E")), "Panels", panelBorder);
        // the corners and the lip stay whole; the gloss sits in the top border
        var buttonBorder = new Vector4(70, 76, 70, 64);
        // Top and bottom borders take 76 + 64 = 140 of the 150 px, so a band just 10 px high
        // stretches when a button is made taller.
        Ui(ArtNames.ButtonGreen, 400, 150, c => Button(c, 10, 10, 380, 130, P.Green, P.GreenDark), "Panels", buttonBorder);
        Ui(ArtNames.ButtonOrange, 400, 150, c => Button(c, 10, 10, 380, 130, P.Orange, P.OrangeDark), "Panels", buttonBorder);
        Ui(ArtNames.ButtonBlue, 400, 150, c => Button(c, 10, 10, 380, 130, P.Blue, P.BlueDark), "Panels", buttonBorder);
        Ui(ArtNames.ButtonRed, 400, 150, c => Button(c, 10, 10, 380, 130, P.Red, P.RedDark), "Panels", buttonBorder);
        Ui(ArtNames.ButtonPurple, 400, 150, c => Button(c, 10, 10, 380, 130, P.PurpleLight, P.PurpleDark), "Panels", buttonBorder);
        Ui(ArtNames.ButtonRound, 170, 170, c => RoundButton(c, 85, 82, 74, P.PurpleLight, P.PurpleDark), "Panels");
        Ui(ArtNames.ButtonRoundGreen, 170, 170, c => RoundButton(c, 85, 82, 74, P.Green, P.GreenDark), "Panels");
        // The body spans x 70 to 370 and the tails stick out beyond it. A border of 112 therefore
        // holds the tail, the fold and the body's corner on each side.
        Ui(ArtNames.Ribbon, 440, 130, c => FlatRibbon(c, 220, 62, 300, 84, P.Purple, P.PurpleDark), "Panels", new Vector4(112, 0, 112, 0));
        // The left 128 px hold the point, the hole and the coin, which ends near x 120, so none of
        // them is distorted when the tag gets longer.
        Ui(ArtNames.PriceTag, 300, 110, PriceTag, "Panels", new Vector4(128, 0, 40, 0));
        Ui(ArtNames.PageDot, 48, 48, c => c.FillStroke(Circle(24, 24, 17), P.A(P.Cream, 0.5f), P.Ink, 5), "Panels");
        Ui(ArtNames.PageDotCurrent, 48, 48, c => { c.FillStroke(Circle(24, 24, 19), Paint.Vertical(5, 43, P.FlameHot, P.Gold, P.GoldDark), P.Ink, 5); Gloss(c, 19, 17, 6, 4, 0.8f); }, "Panels");
        Ui(ArtNames.ShopPage, 760, 900, ShopPage, "Panels");
        Ui(ArtNames.ToggleOn, 200, 110, c => Toggle(c, true), "Panels");
        Ui(ArtNames.ToggleOff, 200, 110, c => Toggle(c, false), "Panels");
        // The corners end at 14 + 58 = 72, inside the border of 80. The halo is 26 px wide on a
        // path 14 px from the edge, which leaves 1 px to spare.
        Ui(ArtNames.FocusRing, 200, 200, c => FocusRing(c, Round(14, 14, 172, 172, 58)), "Panels", new Vector4(80, 80, 80, 80));
        Ui(ArtNames.FocusRingRound, 200, 200, c => FocusRing(c, Circle(100, 100, 86)), "Panels");

        Ui(ArtNames.DialogSuccess, 900, 1100, c => Dialog(c, "Cured!", P.Green, P.GreenDark, Emblem.Stars), "Dialogs");
        Ui(ArtNames.DialogFail, 900, 1100, c => Dialog(c, "Oh no!", P.Red, P.RedDark, Emblem.Skull), "Dialogs");
        Ui(ArtNames.DialogPause, 900, 1100, c => Dialog(c, "Paused", P.Blue, P.BlueDark, Emblem.Pause), "Dialogs");
        Ui(ArtNames.DialogLevelSkip, 900, 1100, c => Dialog(c, "Skip level", P.Orange, P.OrangeDark, Emblem.Skip), "Dialogs");
        Ui(ArtNames.DialogCoinOffer, 900, 1100, c => Dialog(c, "Free coins", P.Gold, P.GoldDark, Emblem.Coins), "Dialogs");
        Ui(ArtNames.DialogConsent, 900, 1100, c => Dialog(c, "Welcome", P.Purple, P.PurpleDark, Emblem.Scroll), "Dialogs");
        Ui(ArtNames.DialogRating, 900, 1100, c => Dialog(c, "Rate us", P.Pink, P.PinkDark, Emblem.Heart), "Dialogs");
        Ui(ArtNames.DialogSettings, 900, 1100, c => Dialog(c, "Settings", P.Teal, P.TealDark, Emblem.Gear), "Dialogs");
        // Both pictures have the same size and centre, so the filled ring fits the groove of the
        // other when laid over it.
        Ui(ArtNames.OfferRing, 260, 260, c => OfferRing(c, false), "Dialogs");
        Ui(ArtNames.OfferRingFill, 260, 260, c => OfferRing(c, true), "Dialogs");
        Ui(ArtNames.HintMiss, 820, 300, c => Hint(c, Emblem.Miss, P.Red), "Dialogs");
        Ui(ArtNames.HintPourMore, 820, 300, c => Hint(c, Emblem.Pour, P.Blue), "Dialogs");
        Ui(ArtNames.HintOverflow, 820, 300, c => Hint(c, Emblem.Overflow, P.Orange), "Dialogs");
        Ui(ArtNames.HintMatch, 820, 300, c => Hint(c, Emblem.Stars, P.Green), "Dialogs");
        Ui(ArtNames.LoadingOverlay, 1080, 1920, Loading, "Loading");
        Ui(ArtNames.LoadingBarFrame, 700, 70, c => Bar(c, 700, 70, frame: true), "Loading", BarBorder);
        Ui(ArtNames.LoadingBarFill, 700, 70, c => Bar(c, 700, 70, frame: false, colour: P.Green), "Loading");
        // The border is uneven because the hat in the top left corner needs 172 by 100 px, while
        // the two sparkles lie in the right-hand 120 px.
        Ui(ArtNames.GuidePanel, 900, 300, GuidePanel, "Guide", new Vector4(172, 100, 120, 96));
        // The pivot's y counts up from the bottom edge: 0.95 of 220 px is 11 px below the top,
        // near the raised fingertip. Both hands share it, so swapping the pictures does not make
        // the hand jump.
        Ui(ArtNames.GuideHand, 200, 220, c => Hand(c, pointing: true), "Guide", pivot: new Vector2(0.2f, 0.95f));
        Ui(ArtNames.GuideHandDrag, 200, 220, c => Hand(c, pointing: false), "Guide", pivot: new Vector2(0.2f, 0.95f));
        Ui(ArtNames.GuideGlow, 416, 416, GuideGlow, "Guide");
    }

    /// <summary>
    /// Every measure is a share of r, so the same coin works as a small mark and as a large
    /// picture. Outlines have a lower limit to stay visible: at r 28 a tenth would be 2.8 px, so 3
    /// is used.
    /// </summary>
    internal static void Coin(ArtCanvas c, float cx, float cy, float r)
    {
        c.Shadow(Circle(cx, cy + r * 0.06f, r), V(0, r * 0.05f), r * 0.08f, P.A(Colour.Black, 0.4f));
        c.FillStroke(Circle(cx, cy, r), Paint.Vertical(cy - r, cy + r, P.Gold, P.GoldDark, P.GoldDeep), P.Ink, MathF.Max(3, r * 0.1f));
        // The face sits slightly above the centre, which leaves more of the dark rim showing below
        // and makes the coin look thick.
        var face = Circle(cx, cy - r * 0.04f, r * 0.76f);
        c.Fill(face, Paint.Radial(V(cx - r * 0.3f, cy - r * 0.35f), r * 1.2f, P.FlameHot, P.Gold, P.GoldDark));
        c.Stroke(face, MathF.Max(2, r * 0.06f), P.A(P.GoldDeep, 0.8f));
        // a star stamped on the face
        c.FillStroke(new VectorPath().Star(cx, cy - r * 0.02f, r * 0.44f, r * 0.2f, 5), P.A(P.GoldDark, 0.9f), P.A(P.GoldDeep, 0.9f), MathF.Max(1.5f, r * 0.04f));
        Gloss(c, cx - r * 0.38f, cy - r * 0.42f, r * 0.2f, r * 0.12f, 0.85f, -0.6f);
    }

    /// <summary>A heap of coins: a back row peeking over a front row, the top coin tilted up.</summary>
    private static void CoinPile(ArtCanvas c)
    {
        c.Shadow(new VectorPath().Ellipse(100, 170, 86, 18), V(0, 2), 8, P.A(Colour.Black, 0.35f));
        // Listed from back to front, since each coin covers the ones before it. The large front
        // coin has to stay last.
        foreach (var (x, y, r) in new[] { (58f, 104f, 40f), (142f, 104f, 40f), (100f, 72f, 44f), (36f, 146f, 34f), (164f, 146f, 34f), (100f, 134f, 48f) })
            Coin(c, x, y, r);
        c.Fill(Sparkle(160, 44, 14), P.FlameHot);
        c.Fill(Sparkle(40, 70, 9), P.A(P.FlameHot, 0.8f));
    }

    /// <summary>The counter's bar; the coin picture is laid over its left end by the scene, so it can pulse on its own.</summary>
    private static void CoinCounter(ArtCanvas c)
    {
        var bar = Round(14, 20, 332, 70, 35);
        c.Shadow(bar, V(0, 6), 8, P.A(Colour.Black, 0.45f));
        c.FillStroke(bar, Paint.Vertical(20, 90, Colour.Hex("#3A2A5E"), Colour.Hex("#22163E")), P.Ink, 6);
        c.Stroke(Round(20, 26, 320, 58, 29), 3, P.A(Colour.White, 0.15f));
        // a gold lip along the top edge ties it to the coin
        c.Save();
        // The gold line runs across the full width of the picture, and the clip trims it to the
        // rounded ends. The clip has to be undone before anything is drawn outside the bar.
        c.ClipTo(bar);
        c.Stroke(new VectorPath().MoveTo(0, 22).LineTo(360, 22), 5, P.A(P.Gold, 0.55f));
        c.Restore();
    }

    private static void Star(ArtCanvas c, bool filled)
    {
        // Both states use this same star, so the filled picture covers the empty one exactly.
        var s = new VectorPath().Star(70, 74, 62, 29, 5);
        // soften the tips with a fat round stroke
        if (filled)
        {
            c.Shadow(s, V(0, 6), 6, P.A(Colour.Black, 0.4f));
            // Half of this 14 px stroke lies inside the star and is painted over by the fill. Of
            // the 7 px outside, the thin stroke further down takes 2, leaving a 5 px ink edge.
            c.Stroke(s, 14, P.Ink);
            c.Fill(s, Paint.Vertical(12, 130, P.FlameHot, P.Gold, P.GoldDark));
            c.Stroke(s, 4, P.Gold);
            c.Fill(new VectorPath().Star(70, 74, 36, 17, 5), P.A(Colour.White, 0.22f));
            Gloss(c, 52, 52, 12, 7, 0.85f, -0.6f);
        }
        else
        {
            c.Stroke(s, 14, P.Ink);
            c.Fill(s, Paint.Vertical(12, 130, Colour.Hex("#5B4A86"), Colour.Hex("#3A2A5E")));
            c.Stroke(s, 4, P.A(Colour.White, 0.12f));
        }
    }

    /// <summary>
    /// Draws either the empty trough or the filling for it. The colour applies to the filling
    /// alone, where null means gold.
    /// </summary>
    private static void Bar(ArtCanvas c, float w, float h, bool frame, Colour? colour = null)
    {
        // A radius of half the height makes the ends half circles: a bar 70 px high gets 58 px of
        // body and a radius of 29.
        var r = Round(6, 6, w - 12, h - 12, (h - 12) / 2);
        if (frame)
        {
            c.Shadow(r, V(0, 4), 6, P.A(Colour.Black, 0.4f));
            c.FillStroke(r, Paint.Vertical(6, h - 6, Colour.Hex("#1E1436"), Colour.Hex("#3A2A5E")), P.Ink, 6);
            c.Stroke(Round(12, 12, w - 24, h - 24, (h - 24) / 2), 2.5f, P.A(Colour.White, 0.12f));
            return;
        }
        var col = colour ?? P.Gold;
        // The filling is inset by 13 px. The frame's body starts at 6 and its outline reaches 9,
        // so 4 px of the trough stay visible around it.
        var inner = Round(13, 13, w - 26, h - 26, (h - 26) / 2);
        c.Fill(inner, Paint.Vertical(13, h - 13, P.Lighter(col, 0.35f), col, P.Darker(col, 0.2f)));
        c.Save(); c.ClipTo(inner);
        // Slanted stripes, 22 px wide and 44 px apart, each leaning right by the bar's height.
        // Starting at -h lets the first ones reach the left end at the top; the clip cuts off what
        // sticks out.
        for (float x = -h; x < w; x += 44) c.Fill(new VectorPath().Poly(true, x, h, x + 22, h, x + 22 + h, 0, x + h, 0), P.A(Colour.White, 0.14f));
        c.Fill(Round(20, 16, w - 40, (h - 26) * 0.3f, 6), P.A(Colour.White, 0.4f));
        c.Restore();
    }

    /// <summary>
    /// One colour per sector, read by index in WheelSectors, so it needs at least as many entries
    /// as the wheel has sectors.
    /// </summary>
    private static readonly Colour[] s_sectors = { P.Red, P.Gold, P.Teal, P.Pink, P.Orange, P.Green, P.Blue, P.PurpleLight };

    private static void WheelSectors(ArtCanvas c)
    {
        float cx = 400, cy = 400, r = 392;
        int n = 8;
        for (int i = 0; i < n; i++)
        {
            // Takes off half a sector so that sector 0 is centred at the top: it runs from -112.5
            // to -67.5 degrees. With y down, rising angles go clockwise.
            float a0 = -MathF.PI / 2 - MathF.PI / n + i * 2 * MathF.PI / n, a1 = a0 + 2 * MathF.PI / n;
            var wedge = new VectorPath().MoveTo(cx, cy).Arc(V(cx, cy), r, r, a0, a1).Close();
            var col = s_sectors[i];
            c.Fill(wedge, Paint.Radial(V(cx, cy), r, P.Lighter(col, 0.35f), col, P.Darker(col, 0.15f)));
            c.Stroke(wedge, 6, P.Ink);
            float am = (a0 + a1) / 2;
            float ix = cx + MathF.Cos(am) * r * 0.76f, iy = cy + MathF.Sin(am) * r * 0.76f;
            // Picks sectors 3 and 7, which lie opposite each other at the lower right and the
            // upper left. Code that decides what a stop on the wheel pays has to agree with this
            // pattern.
            if (i % 4 == 3)
            {
                // blank sector: a little skull
                c.FillStroke(Circle(ix, iy, 26), P.A(P.Cream, 0.9f), P.Ink, 4);
                c.Fill(Circle(ix - 9, iy - 2, 6), P.Ink); c.Fill(Circle(ix + 9, iy - 2, 6), P.Ink);
            }
            else Coin(c, ix, iy, 30);
        }
        c.Stroke(Circle(cx, cy, r - 3), 7, P.Ink);
        // One shade over the finished wheel, light in the middle and darker at the rim, which ties
        // the separate wedges together.
        c.Fill(Circle(cx, cy, r), Paint.Radial(V(cx, cy), r, (0f, P.A(Colour.White, 0.15f)), (0.7f, P.A(Colour.White, 0f)), (1f, P.A(Colour.Black, 0.2f))));
    }

    private static void WheelFrame(ArtCanvas c)
    {
        float cx = 450, cy = 450;
        var ring = new VectorPath().Circle(cx, cy, 444);
        // The hole is traced with falling angles, against the usual direction, and joined to the
        // outer circle so that one fill paints just the band between radii 396 and 444. Keep the
        // minus sign: under a winding rule it is the opposite direction that cuts the hole. With
        // 96 straight pieces the outline strays from a true circle by about 0.2 px.
        var hole = new VectorPath();
        for (int i = 0; i <= 96; i++)
        {
            float a = -i * MathF.PI * 2 / 96;
            var p = V(cx + MathF.Cos(a) * 396, cy + MathF.Sin(a) * 396);
            if (i == 0) hole.MoveTo(p); else hole.LineTo(p);
        }
        ring.Append(hole.Close(), Matrix3x2.Identity);
        c.Shadow(Circle(cx, cy, 444), V(0, 14), 18, P.A(Colour.Black, 0.4f));
        c.Fill(ring, Paint.Vertical(0, 900, P.PurpleLight, P.Purple, P.PurpleDark));
        c.Stroke(Circle(cx, cy, 444), 8, P.Ink);
        // This line covers radii 392 to 400, so it meets the edge of the sector disc, which has
        // radius 392.
        c.Stroke(Circle(cx, cy, 396), 8, P.Ink);
        for (int i = 0; i < 16; i++)
        {
            // Sixteen bulbs, 22.5 degrees apart, at radius 420, the middle of the band. Each glow
            // is painted before its bulb so that it does not wash out the bulb's outline.
            float a = i * MathF.PI / 8;
            float bx = cx + MathF.Cos(a) * 420, by = cy + MathF.Sin(a) * 420;
            GlowSpot(c, bx, by, 30, P.FlameHot, 0.6f);
            c.FillStroke(Circle(bx, by, 12), i % 2 == 0 ? P.FlameHot : P.Gold, P.Ink, 4);
        }
    }

    private static void WheelHub(ArtCanvas c)
    {
        c.Shadow(Circle(100, 104, 80), V(0, 6), 8, P.A(Colour.Black, 0.45f));
        c.FillStroke(Circle(100, 100, 82), Paint.Vertical(18, 182, P.Lighter(P.Gold, 0.2f), P.GoldDark), P.Ink, 7);
        c.FillStroke(Circle(100, 100, 54), Paint.Radial(V(84, 82), 70, P.PurpleLight, P.Purple, P.PurpleDark), P.Ink, 5);
        c.Fill(new VectorPath().Star(100, 102, 30, 13, 5), P.FlameHot);
        Gloss(c, 76, 66, 18, 10, 0.6f, -0.5f);
    }

    /// <summary>
    /// The outline starts at the tip, (70, 186), goes up the left side and comes down the right as
    /// a mirror image about x 70. Changes to one half's control points must be mirrored in the
    /// other.
    /// </summary>
    private static void WheelPointer(ArtCanvas c)
    {
        // pin head at the top, tip at the bottom centre
        var p = new VectorPath().MoveTo(70, 186).CubicTo(44, 140, 16, 110, 16, 72).CubicTo(16, 40, 40, 16, 70, 16).CubicTo(100, 16, 124, 40, 124, 72).CubicTo(124, 110, 96, 140, 70, 186).Close();
        c.Shadow(p, V(0, 6), 6, P.A(Colour.Black, 0.45f));
        c.FillStroke(p, Paint.Vertical(16, 186, P.Lighter(P.Red, 0.25f), P.Red, P.RedDark), P.Ink, 7);
        c.FillStroke(Circle(70, 70, 22), Paint.Vertical(48, 92, P.FlameHot, P.Gold), P.Ink, 5);
        Gloss(c, 46, 52, 10, 16, 0.6f, 0.4f);
    }

    private static void TimerBadge(ArtCanvas c)
    {
        var r = Round(10, 14, 280, 82, 41);
        c.Shadow(r, V(0, 5), 6, P.A(Colour.Black, 0.45f));
        c.FillStroke(r, Paint.Vertical(14, 96, Colour.Hex("#4A3873"), Colour.Hex("#24183F")), P.Ink, 6);
        // hourglass at the left
        float x = 56, y = 55;
        // Two bulbs joined by a neck 8 px wide at the badge's mid-height. The curves bend towards
        // the neck from all four corners.
        var glass = new VectorPath().MoveTo(x - 20, y - 28).LineTo(x + 20, y - 28).QuadTo(x + 20, y - 6, x + 4, y).QuadTo(x + 20, y + 6, x + 20, y + 28).LineTo(x - 20, y + 28).QuadTo(x - 20, y + 6, x - 4, y).QuadTo(x - 20, y - 6, x - 20, y - 28).Close();
        c.FillStroke(glass, P.A(P.Glass, 0.6f), P.Ink, 5);
        c.Fill(new VectorPath().MoveTo(x - 12, y + 24).LineTo(x + 12, y + 24).LineTo(x, y + 8).Close(), P.Gold);
        c.Fill(new VectorPath().MoveTo(x - 10, y - 18).LineTo(x + 10, y - 18).LineTo(x, y - 6).Close(), P.Gold);
        c.Stroke(new VectorPath().MoveTo(x - 24, y - 30).LineTo(x + 24, y - 30).MoveTo(x - 24, y + 30).LineTo(x + 24, y + 30), 8, P.Wood);
    }

    /// <summary>A ribbon with a straight body, so it can be stretched across (its tails stay whole).</summary>
    private static void FlatRibbon(ArtCanvas c, float cx, float cy, float w, float h, Colour face, Colour dark)
    {
        // The tail length follows the ribbon's height and not its width: 84 px high gives tails of
        // 46 px.
        float tail = h * 0.55f;
        // Runs with s at -1 for the left tail and 1 for the right, so each x offset multiplied by
        // s is mirrored.
        for (int s = -1; s <= 1; s += 2)
        {
            float ex = cx + s * (w / 2 + tail * 0.9f);
            // The tail begins inside the body's edge, where the body drawn afterwards hides its
            // inner end.
            float ix = cx + s * (w / 2 - tail * 0.3f);
            var t = new VectorPath().MoveTo(ix, cy - h * 0.2f).LineTo(ex, cy - h * 0.2f).LineTo(ex - s * tail * 0.55f, cy + h * 0.22f)
                .LineTo(ex, cy + h * 0.64f).LineTo(ix, cy + h * 0.64f).Close();
            c.FillStroke(t, Paint.Vertical(cy - h * 0.25f, cy + h * 0.7f, P.Darker(face, 0.1f), P.Darker(dark, 0.2f)), P.Ink, 6);
            // the fold where the tail tucks under the body
            var fold = new VectorPath().MoveTo(cx + s * (w / 2), cy + h * 0.5f).LineTo(cx + s * (w / 2 - tail * 0.3f), cy + h * 0.64f).LineTo(cx + s * (w / 2), cy + h * 0.64f).Close();
            c.Fill(fold, P.Darker(dark, 0.45f));
        }
        // Has to come after the tails and folds, which it partly covers.
        var body = Round(cx - w / 2, cy - h / 2, w, h, 10);
        c.Shadow(body, V(0, 7), 9, P.A(Colour.Black, 0.35f));
        c.FillStroke(body, Paint.Vertical(cy - h / 2, cy + h / 2, P.Lighter(face, 0.2f), face, dark), P.Ink, 7);
        c.Save();
        c.ClipTo(body);
        c.Fill(new VectorPath().Rect(cx - w / 2, cy - h / 2, w, h * 0.4f), P.A(Colour.White, 0.16f));
        c.Stroke(new VectorPath().MoveTo(cx - w / 2, cy + h / 2 - 9).LineTo(cx + w / 2, cy + h / 2 - 9), 3, P.A(P.Ink, 0.25f));
        c.Restore();
    }

    private static void PriceTag(ArtCanvas c)
    {
        // A rounded rectangle whose left side runs to a point at (10, 55), level with the hole and
        // the coin.
        var tag = new VectorPath().MoveTo(40, 16).LineTo(270, 16).QuadTo(290, 16, 290, 36).LineTo(290, 74).QuadTo(290, 94, 270, 94).LineTo(40, 94).LineTo(10, 55).Close();
        c.Shadow(tag, V(0, 5), 6, P.A(Colour.Black, 0.4f));
        c.FillStroke(tag, Paint.Vertical(16, 94, P.Cream, P.CreamShade), P.Ink, 6);
        c.FillStroke(Circle(40, 55, 9), Colour.Hex("#3A2A5E"), P.Ink, 4);
        Coin(c, 90, 55, 28);
    }

    private static void ShopPage(ArtCanvas c)
    {
        Panel(c, 20, 20, 720, 860, 70, P.PurpleDark, Colour.Hex("#3A2A5E"));
        GlowSpot(c, 380, 420, 300, P.MoonGlow, 0.3f);
        c.Fill(Ellipse(380, 700, 240, 40), P.A(Colour.Black, 0.3f));
        // Seven sparkles in a row 95 px apart. The remainders vary their height over three steps
        // and their size between 10 and 18, so the row looks scattered without random numbers.
        for (int i = 0; i < 7; i++) c.Fill(Sparkle(100 + i * 95, 130 + (i % 3) * 40, 10 + (i % 2) * 8), P.A(P.FlameHot, 0.8f));
    }

    /// <summary>A white band between two ink bands along <paramref name="p"/>, with a faint halo outside it.</summary>
    private static void FocusRing(ArtCanvas c, VectorPath p)
    {
        // Three strokes on one path, widest first, each covering the middle of the last. What
        // stays visible is 8 px of white, 5 px of ink on each side and 4 px of halo beyond that.
        c.Stroke(p, 26, P.A(Colour.White, 0.18f));
        c.Stroke(p, 18, P.Ink);
        c.Stroke(p, 8, Colour.White);
    }

    private static void Toggle(ArtCanvas c, bool on)
    {
        var track = Round(10, 15, 180, 80, 40);
        c.FillStroke(track, on ? Paint.Vertical(15, 95, P.GreenDark, P.Green) : Paint.Vertical(15, 95, Colour.Hex("#3A2A5E"), Colour.Hex("#5B4A86")), P.Ink, 6);
        // The two knob positions lie 50 px either side of the middle of the track, with "on" at
        // the right.
        float kx = on ? 150 : 50;
        c.Shadow(Circle(kx, 55, 34), V(0, 4), 4, P.A(Colour.Black, 0.4f));
        c.FillStroke(Circle(kx, 55, 34), Paint.Vertical(21, 89, Colour.White, P.CreamShade), P.Ink, 5);
    }

    /// <summary>
    /// Names the picture that DrawEmblem paints in a medallion. Its switch has no default case, so
    /// a new value draws nothing until it gets a case there.
    /// </summary>
    private enum Emblem { Stars, Skull, Pause, Skip, Coins, Scroll, Heart, Gear, Miss, Pour, Overflow }

    private static void Dialog(ArtCanvas c, string title, Colour face, Colour dark, Emblem emblem)
    {
        // The panel starts at y 110 and the ribbon, centred at 128, is painted after it, so the
        // ribbon lies across the panel's top edge.
        Panel(c, 30, 110, 840, 960, 80);
        Ribbon(c, 450, 128, 600, 130, face, dark);
        // Capitals at size 72 are about 46 px high, so this baseline centres them at 129, on the
        // ribbon's middle.
        StrokeFont.Draw(c, title, 450, 152, 72, P.Cream, P.Ink, 7, 0.5f, 1.2f);
        // emblem in a glowing medallion
        float ex = 450, ey = 400;
        // Painted before the medallion, whose radius is 140, so just the outer part of the 230 px
        // glow is seen.
        GlowSpot(c, ex, ey, 230, face, 0.35f);
        c.FillStroke(Circle(ex, ey, 140), Paint.Radial(V(ex - 40, ey - 50), 200, P.Lighter(face, 0.45f), face, dark), P.Ink, 8);
        c.Stroke(Circle(ex, ey, 122), 4, P.A(Colour.White, 0.35f));
        DrawEmblem(c, emblem, ex, ey, 1f);
        // the lower part stays plain cream for texts and buttons
        c.Stroke(new VectorPath().MoveTo(130, 600).LineTo(770, 600), 4, P.A(P.WoodDark, 0.25f));
    }

    /// <summary>
    /// Centres the emblem on (x, y) and scales its shape by s. Several outline widths are plain
    /// pixels and do not scale, which keeps the lines strong when Hint draws an emblem smaller.
    /// </summary>
    private static void DrawEmblem(ArtCanvas c, Emblem e, float x, float y, float s)
    {
        switch (e)
        {
            case Emblem.Stars:
                Star3(c, x, y, s);
                break;
            case Emblem.Skull:
            {
                // Head and jaw share one path and one gradient, so the shading runs on from one to
                // the other.
                var skull = new VectorPath().Circle(x, y - 14 * s, 64 * s).RoundRect(x - 38 * s, y + 20 * s, 76 * s, 50 * s, 14 * s);
                c.FillStroke(skull, Paint.Vertical(y - 80 * s, y + 70 * s, Colour.White, P.CreamShade), P.Ink, 7);
                c.Fill(Ellipse(x - 24 * s, y - 10 * s, 17 * s, 20 * s), P.Ink);
                c.Fill(Ellipse(x + 24 * s, y - 10 * s, 17 * s, 20 * s), P.Ink);
                c.Fill(new VectorPath().MoveTo(x, y + 10 * s).LineTo(x - 8 * s, y + 24 * s).LineTo(x + 8 * s, y + 24 * s).Close(), P.Ink);
                for (int i = -1; i <= 1; i++) c.Stroke(new VectorPath().MoveTo(x + i * 16 * s, y + 44 * s).LineTo(x + i * 16 * s, y + 66 * s), 5, P.Ink);
                break;
            }
            case Emblem.Pause: Icons.Glyph(c, ArtNames.IconPause, x, y, 150 * s); break;
            case Emblem.Skip: Icons.Glyph(c, ArtNames.IconSkip, x, y, 150 * s); break;
            case Emblem.Coins:
                // The two lower coins go first, and the larger upper one then overlaps both.
                Coin(c, x - 40 * s, y + 20 * s, 52 * s);
                Coin(c, x + 44 * s, y + 26 * s, 46 * s);
                Coin(c, x, y - 30 * s, 58 * s);
                break;
            case Emblem.Scroll:
            {
                var paper = Round(x - 70 * s, y - 70 * s, 140 * s, 140 * s, 14 * s);
                c.FillStroke(paper, Paint.Vertical(y - 70 * s, y + 70 * s, P.Parchment, P.CreamShade), P.Ink, 6);
                // The last of the four lines stops at 10 instead of 44, like the end of a
                // paragraph.
                for (int i = 0; i < 4; i++) c.Stroke(new VectorPath().MoveTo(x - 44 * s, y - 36 * s + i * 26 * s).LineTo(x + (i == 3 ? 10 : 44) * s, y - 36 * s + i * 26 * s), 7, P.A(P.InkSoft, 0.6f));
                // The rollers are drawn after the paper to hide its top and bottom edges, which
                // lie at 70 from the centre, behind the rollers.
                c.FillStroke(Round(x - 84 * s, y - 86 * s, 168 * s, 28 * s, 14 * s), P.Wood, P.Ink, 5);
                c.FillStroke(Round(x - 84 * s, y + 60 * s, 168 * s, 28 * s, 14 * s), P.Wood, P.Ink, 5);
                break;
            }
            case Emblem.Heart:
            {
                var h = Heart(x, y, 80 * s);
                c.FillStroke(h, Paint.Vertical(y - 70 * s, y + 80 * s, P.Lighter(P.Red, 0.3f), P.RedDark), P.Ink, 7);
                Gloss(c, x - 34 * s, y - 34 * s, 16 * s, 10 * s, 0.8f, -0.6f);
                break;
            }
            case Emblem.Gear: Icons.Glyph(c, ArtNames.IconSettings, x, y, 160 * s); break;
            case Emblem.Miss:
            {
                // two flasks of different colours and a cross
                Flask(c, x - 36 * s, y, 48 * s, P.Pink);
                Flask(c, x + 36 * s, y, 48 * s, P.Teal);
                var cross = new VectorPath().MoveTo(x - 20 * s, y + 40 * s).LineTo(x + 20 * s, y + 80 * s).MoveTo(x + 20 * s, y + 40 * s).LineTo(x - 20 * s, y + 80 * s);
                // The wide ink stroke under the narrower red one leaves a border of 5.5 px on each
                // side at full scale. The arrow and the drips below are built the same way.
                c.Stroke(cross, 22 * s, P.Ink); c.Stroke(cross, 11 * s, P.Red);
                break;
            }
            case Emblem.Pour:
            {
                Flask(c, x, y - 6 * s, 60 * s, P.Blue, level: 0.25f);
                var arrow = new VectorPath().MoveTo(x + 70 * s, y + 40 * s).LineTo(x + 70 * s, y - 40 * s).MoveTo(x + 50 * s, y - 18 * s).LineTo(x + 70 * s, y - 44 * s).LineTo(x + 90 * s, y - 18 * s);
                c.Stroke(arrow, 20 * s, P.Ink); c.Stroke(arrow, 10 * s, P.Green);
                break;
            }
            case Emblem.Overflow:
            {
                // a brimming flask spilling green brew down both sides
                Flask(c, x, y, 60 * s, P.Green, level: 1.1f);
                // Mirrors one drip to both sides. Each starts in the neck's upper half and runs
                // down outside the body, ending slightly below the flask's centre.
                foreach (int sd in new[] { -1, 1 })
                {
                    var drip = new VectorPath().MoveTo(x + sd * 30 * s, y - 54 * s).QuadTo(x + sd * 60 * s, y - 40 * s, x + sd * 64 * s, y + 10 * s);
                    c.Stroke(drip, 22 * s, P.Ink); c.Stroke(drip, 12 * s, P.Green);
                }
                break;
            }
        }
    }

    /// <summary>
    /// Two mirrored curves from the bottom tip at y + r to the notch at y - 0.45 r. The control
    /// points lie outside the shape, so the heart is narrower than their 1.6 r suggests.
    /// </summary>
    internal static VectorPath Heart(float x, float y, float r)
    {
        return new VectorPath().MoveTo(x, y + r).CubicTo(x - r * 1.6f, y - r * 0.1f, x - r * 0.9f, y - r * 1.2f, x, y - r * 0.45f)
            .CubicTo(x + r * 0.9f, y - r * 1.2f, x + r * 1.6f, y - r * 0.1f, x, y + r).Close();
    }

    /// <summary>
    /// The flask reaches from 1.1 r above y to 0.9 r below it. A level of 1 does not mean full: the
    /// surface meets the rim at about 1.33.
    /// </summary>
    private static void Flask(ArtCanvas c, float x, float y, float r, Colour liquid, float level = 0.55f)
    {
        var f = new VectorPath().MoveTo(x - r * 0.28f, y - r * 1.1f).LineTo(x - r * 0.28f, y - r * 0.5f).CubicTo(x - r * 1.05f, y - r * 0.3f, x - r * 1.05f, y + r * 0.9f, x, y + r * 0.9f)
            .CubicTo(x + r * 1.05f, y + r * 0.9f, x + r * 1.05f, y - r * 0.3f, x + r * 0.28f, y - r * 0.5f).LineTo(x + r * 0.28f, y - r * 1.1f).Close();
        c.Fill(f, P.A(P.Glass, 0.5f));
        c.Save(); c.ClipTo(f);
        // Each unit of level raises the surface by 1.5 r from the bottom. The usual 0.55 puts it
        // just below the centre, 0.25 at 0.525 r below, and 1.1 at 0.75 r above, which is inside
        // the neck.
        float ly = y + r * 0.9f - level * r * 1.5f;
        // The rectangle is much larger than the flask; the clip gives the liquid its shape.
        c.Fill(new VectorPath().Rect(x - r * 2, ly, r * 4, r * 3), Paint.Vertical(ly, y + r, P.Lighter(liquid, 0.2f), P.Darker(liquid, 0.25f)));
        c.Restore();
        // The outline comes last and without the clip, so it covers the liquid's edge and keeps
        // its full thickness.
        c.Stroke(f, MathF.Max(4, r * 0.12f), P.Ink);
        Gloss(c, x - r * 0.4f, y + r * 0.1f, r * 0.12f, r * 0.3f, 0.6f, 0.3f);
    }

    private static void Star3(ArtCanvas c, float x, float y, float s)
    {
        // Offsets and radii before scaling. The big middle star is last so that it overlaps the
        // two at its sides.
        foreach (var (dx, dy, r) in new[] { (-70f, 20f, 48f), (70f, 20f, 48f), (0f, -16f, 64f) })
        {
            var st = new VectorPath().Star(x + dx * s, y + dy * s, r * s, r * 0.47f * s, 5);
            c.Stroke(st, 12, P.Ink);
            c.Fill(st, Paint.Vertical(y + (dy - r) * s, y + (dy + r) * s, P.FlameHot, P.Gold, P.GoldDark));
            Gloss(c, x + (dx - r * 0.3f) * s, y + (dy - r * 0.3f) * s, r * 0.2f * s, r * 0.12f * s, 0.8f, -0.6f);
        }
    }

    private static void OfferRing(ArtCanvas c, bool fill)
    {
        float cx = 130, cy = 130;
        // The filling is just a band from radius 92 to 118. In the other picture the outlines
        // leave 91 to 120.5 free, so the band fits between them.
        if (fill)
        {
            var ring = new VectorPath().Circle(cx, cy, 118);
            var hole = new VectorPath();
            // Traced backwards to cut the hole, in the same way as in WheelFrame.
            for (int i = 0; i <= 64; i++) { float a = -i * MathF.PI * 2 / 64; var p = V(cx + MathF.Cos(a) * 92, cy + MathF.Sin(a) * 92); if (i == 0) hole.MoveTo(p); else hole.LineTo(p); }
            ring.Append(hole.Close(), Matrix3x2.Identity);
            c.Fill(ring, Paint.Vertical(12, 248, Colour.White, Colour.Hex("#DDDDDD")));
            return;
        }
        c.Shadow(Circle(cx, cy, 124), V(0, 6), 8, P.A(Colour.Black, 0.45f));
        c.FillStroke(Circle(cx, cy, 124), Colour.Hex("#2A1D48"), P.Ink, 7);
        c.FillStroke(Circle(cx, cy, 88), Paint.Radial(V(cx - 30, cy - 30), 120, P.PurpleLight, P.Purple, P.PurpleDark), P.Ink, 6);
        Icons.Glyph(c, ArtNames.IconWatchVideo, cx, cy, 110);
    }

    private static void Hint(ArtCanvas c, Emblem e, Colour accent)
    {
        var bubble = new VectorPath().RoundRect(20, 20, 780, 230, 70);
        var tail = new VectorPath().MoveTo(360, 240).LineTo(410, 292).LineTo(450, 240).Close();
        c.Shadow(bubble, V(0, 10), 14, P.A(Colour.Black, 0.45f));
        // The tail is painted before the bubble. Its top edge at y 240 then vanishes under the
        // bubble, which reaches down to 250, and the two look joined.
        c.Fill(tail, P.Cream);
        c.Stroke(tail, 7, P.Ink);
        c.Fill(bubble, Paint.Vertical(20, 250, P.Cream, P.CreamShade));
        c.Fill(new VectorPath().Rect(366, 236, 78, 16), P.CreamShade);
        c.Stroke(bubble, 7, P.Ink);
        c.Stroke(Round(34, 34, 752, 202, 58), 4, P.A(accent, 0.6f));
        c.FillStroke(Circle(150, 135, 92), Paint.Radial(V(120, 100), 130, P.Lighter(accent, 0.4f), accent, P.Darker(accent, 0.3f)), P.Ink, 6);
        c.Stroke(Circle(150, 135, 80), 3, P.A(Colour.White, 0.35f));
        // The three stars need the smaller scale: they reach 118 px to each side, which makes 73
        // at 0.62 but 94 at 0.8, more than the medallion's radius of 92.
        DrawEmblem(c, e, 150, 140, e == Emblem.Stars ? 0.62f : 0.8f);
        // a few sparkles in the accent colour at the far end
        c.Fill(Sparkle(752, 62, 16), P.A(accent, 0.75f));
        c.Fill(Sparkle(730, 84, 8), P.A(accent, 0.6f));
        c.Fill(Sparkle(758, 206, 10), P.A(accent, 0.55f));
    }

    private static void Loading(ArtCanvas c)
    {
        c.FillAll(Paint.Vertical(0, 1920, Colour.Hex("#2C1B4E"), Colour.Hex("#1A1030")));
        // The seed is fixed so that the sky comes out the same each time. Each pass takes four
        // numbers in a set order, so adding, removing or moving a call rearranges the stars that
        // follow.
        var rng = new Rng(21);
        for (int i = 0; i < 60; i++)
        {
            float x = rng.Range(0, 1080), y = rng.Range(0, 1920), s = rng.Range(2, 6);
            // Every fifth one becomes a sparkle, 12 of the 60; the others are small dots.
            c.Fill(i % 5 == 0 ? Sparkle(x, y, s * 2.6f) : Circle(x, y, s * 0.6f), P.A(P.Moon, rng.Range(0.3f, 0.8f)));
        }
        GlowSpot(c, 540, 820, 460, P.Green, 0.25f);
        // a bubbling flask in the middle
        Flask(c, 540, 840, 170, P.Green, 0.6f);
        for (int i = 0; i < 5; i++)
        {
            // The bubbles climb from y 600 to 440 above the flask, whose rim is at 840 - 187 =
            // 653. The remainders shift every second one up and cycle the radius through 14, 22
            // and 30.
            float bx = 540 + (i - 2) * 34, by = 600 - i * 40 - (i % 2) * 30, br = 14 + (i % 3) * 8;
            c.FillStroke(Circle(bx, by, br), P.A(P.Lighter(P.Green, 0.4f), 0.9f), P.Ink, 4);
            Gloss(c, bx - br * 0.35f, by - br * 0.35f, br * 0.3f, br * 0.22f, 0.8f);
        }
        StrokeFont.Draw(c, "Brewing\u2026", 540, 1260, 96, P.Cream, P.Ink, 8, 0.5f, 1.2f);
        // Darkens the edges last, over everything including the text. It is clear out to 0.6 of
        // its radii and taller than wide, to suit the upright picture.
        c.FillAll(Paint.Radial(V(540, 900), 900, 1300, (0f, P.A(P.Ink, 0f)), (0.6f, P.A(P.Ink, 0f)), (1f, P.A(Colour.Black, 0.55f))));
    }

    private static void GuidePanel(ArtCanvas c)
    {
        var r = Round(20, 20, 860, 250, 60);
        c.Shadow(r, V(0, 10), 14, P.A(Colour.Black, 0.45f));
        c.FillStroke(r, Paint.Vertical(20, 270, Colour.Hex("#4A3873"), Colour.Hex("#2A1D48")), P.Ink, 7);
        c.Stroke(Round(34, 34, 832, 222, 48), 4, P.A(P.Gold, 0.7f));
        // the witch guide's little hat in the corner
        var hat = new VectorPath().MoveTo(40, 90).QuadTo(100, 70, 160, 90).QuadTo(126, 78, 116, 30).QuadTo(110, 10, 138, 0).QuadTo(94, 4, 86, 30).QuadTo(76, 70, 40, 90).Close();
        // The hat rises above the panel, whose top is at y 20, to the very top of the picture. Its
        // brim and outline stay inside the corner that the border in Register keeps unstretched.
        c.FillStroke(hat, Paint.Vertical(0, 90, P.PurpleLight, P.PurpleDark), P.Ink, 6);
        c.Stroke(new VectorPath().MoveTo(64, 80).QuadTo(100, 70, 136, 80), 9, P.Ink);
        c.Stroke(new VectorPath().MoveTo(64, 80).QuadTo(100, 70, 136, 80), 4, P.Gold);
        c.Fill(Sparkle(818, 58, 18), P.FlameHot);
        c.Fill(Sparkle(850, 82, 9), P.FlameHot);
    }

    /// <summary>
    /// A soft golden halo hugging a round button of radius 112 (plus its outline) whose middle is 6 px above the
    /// picture's: clear over the button, brightest just outside its rim, fading out, with a few sparkles on it.
    /// </summary>
    private static void GuideGlow(ArtCanvas c)
    {
        // The radii of the colour stops are shares of r: 0.53 is 109 px and 0.575 is 118 px, so
        // the glow rises steeply across the button's rim at 112. Changing r moves that edge unless
        // the stops are adjusted too.
        const float cx = 208, cy = 202, r = 205;
        c.Save();
        c.Blend = BlendMode.Add;
        c.Fill(Circle(cx, cy, r), Paint.Radial(V(cx, cy), r,
            (0f, P.A(P.FlameHot, 0f)), (0.53f, P.A(P.FlameHot, 0f)), (0.575f, P.A(P.FlameHot, 0.95f)),
            (0.68f, P.A(P.Gold, 0.6f)), (0.84f, P.A(P.Gold, 0.22f)), (1f, P.A(P.Gold, 0f))));
        c.Restore();
        // Angle in degrees, distance from the centre and size. Distances of 150 to 160 px place
        // the sparkles in the fading part of the halo, clear of the button.
        foreach (var (deg, d, s) in new[] { (-40f, 150f, 20f), (20f, 158f, 13f), (140f, 152f, 17f), (200f, 160f, 12f), (265f, 150f, 15f) })
        {
            float a = deg * MathF.PI / 180f;
            float x = cx + MathF.Cos(a) * d, y = cy + MathF.Sin(a) * d;
            c.Fill(Sparkle(x, y, s), P.A(Colour.White, 0.95f));
            GlowSpot(c, x, y, s * 2.2f, P.Gold, 0.5f);
        }
    }

    private static void Hand(ArtCanvas c, bool pointing)
    {
        // a cartoon glove, finger up-left (the pivot is at the fingertip)
        c.Save();
        // The glove is designed upright around its palm, then turned, scaled and moved, in that
        // order, which is the reverse of these calls. The fingertip at (0, -110) lands near (57,
        // 23) in the picture.
        c.Translate(100, 112);
        c.Scale(0.9f);
        c.Rotate(-0.45f);
        var glove = P.Cream;
        var palm = Round(-52, -20, 104, 110, 40);
        VectorPath finger = Round(-20, -110, 40, 110, 20);
        var fingers = new VectorPath();
        // When pointing, the other two fingers are short, as if curled. When dragging, they stand
        // up beside the first one.
        if (pointing) { fingers.RoundRect(8, -34, 36, 60, 18).RoundRect(26, -24, 32, 54, 16); }
        else { fingers.RoundRect(-4, -90, 36, 100, 18).RoundRect(26, -76, 34, 90, 17); }
        var thumb = new VectorPath().RoundRect(-78, 0, 70, 34, 17);
        // All parts go into one path so that they share one shadow and one ink stroke. The fill
        // that follows hides the ink inside the glove, leaving a single outline around the whole
        // hand.
        var all = new VectorPath().Append(palm, Matrix3x2.Identity).Append(finger, Matrix3x2.Identity).Append(fingers, Matrix3x2.Identity).Append(thumb, Matrix3x2.Identity);
        c.Shadow(all, V(6, 10), 8, P.A(Colour.Black, 0.45f));
        c.Stroke(all, 14, P.Ink);
        c.Fill(all, Paint.Vertical(-110, 90, Colour.White, glove, P.CreamShade));
        c.Stroke(new VectorPath().MoveTo(-10, -10).LineTo(-10, 20).MoveTo(16, -4).LineTo(16, 20), 4, P.A(P.Ink, 0.4f));
        // Drawn after the glove, to cover the palm's lower end at y 90.
        var cuff = Round(-58, 78, 116, 40, 14);
        c.FillStroke(cuff, Paint.Vertical(78, 118, P.PurpleLight, P.Purple), P.Ink, 6);
        c.Restore();
        if (pointing)
        {
            // The transform is undone by now, so these are plain picture pixels. The factor 2.2
            // spreads the outer ends further apart than the inner ones, and the three ticks fan
            // out by the fingertip.
            foreach (var (dx, dy) in new[] { (-6f, -4f), (14f, -12f), (-14f, 14f) })
                c.Stroke(new VectorPath().MoveTo(30 + dx, 20 + dy).LineTo(18 + dx * 2.2f, 8 + dy * 2.2f), 6, P.Gold);
        }
    }
}
