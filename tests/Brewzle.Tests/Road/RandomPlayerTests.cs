/*
 * Plays the running game at random from six starting points and fails if an error-level line
 * reaches the log. The theory picks a start, hooks the log through the driver's setup callback and
 * hands the driver to CarelessPlayer, whose Play loop alternates one Act with one frame. Held
 * pointer, held keys, lost focus and pause are countdowns in fields, so an input begun in one Act
 * ends in a later one. One seed feeds both the driver and the player, and the failure message
 * names it with the latest actions.
 */
using System.Numerics;
using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Road;

/// <summary>
/// A careless player: random presses, holds and drags anywhere and on whatever can be pressed, key taps and holds,
/// focus and pause changes, and now and then the right creature into the pot. Whatever it does, the game logs no
/// error. BREWZLE_RANDOM_PLAYER="runs frames" plays longer, for exploring by hand.
/// </summary>
[Collection("Game")]
public class RandomPlayerTests
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private static (int runs, int frames) Budget()
    {
        var env = Environment.GetEnvironmentVariable("BREWZLE_RANDOM_PLAYER")?.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Both numbers must be present and parse, otherwise the default of one run of 4000 frames
        // applies. "20 50000" plays twenty long runs, while "20" alone changes nothing.
        if (env is { Length: 2 } && int.TryParse(env[0], out var r) && int.TryParse(env[1], out var f)) return (r, f);
        return (1, 4000);
    }

    [Theory]
    [InlineData("fresh start", 1)]
    [InlineData("menu", 2)]
    [InlineData("numbered level", 3)]
    [InlineData("numbered level in the authoring tool", 4)]
    [InlineData("creature stage", 5)]
    [InlineData("tutorial creature stage", 6)]
    public void A_careless_player_leaves_no_error_in_the_log(string start, int seed)
    {
        var (runs, frames) = Budget();
        for (int run = 0; run < runs; run++)
        {
            // Steps of 100 keep the seeds of the six starts apart: seed 3 goes on to 103 and 203,
            // seed 4 to 104 and 204.
            int s = seed + 100 * run;
            var errors = new List<string>();
            // Handed over as setup rather than attached afterwards, so that errors logged during
            // the start can count too. The lock keeps the list whole if lines arrive from several
            // threads.
            void Watch(Engine e) => e.Log.LineWritten += (level, line) => { if (level == LogLevel.Error) lock (errors) errors.Add(line); };
            // The seed also varies the level. The menu start passes 5, 10 or 15 to Veteran (seed 2
            // gives 15), and the plain numbered start uses levels 3 to 9 (seed 3 gives 6).
            using var d = start switch
            {
                "fresh start" => RoadDriver.Start(seed: s, setup: Watch),
                // A rating level with a known rate link, and the desktop's share sheet (its toast).
                "menu" => RoadDriver.Start(1, p => { RoadDriver.Veteran(p, 5 * (1 + s % 3)); p.SetString("RateURL", "https://play.google.com/store/apps/details?id=com.tessaroo.brewzle"); },
                    seed: s, setup: Watch, services: DesktopShare()),
                "numbered level" => RoadDriver.Level(3 + s % 7, seed: s, setup: Watch),
                "numbered level in the authoring tool" => RoadDriver.Level(4, editor: true, seed: s, setup: Watch),
                "creature stage" => RoadDriver.Level(6, seed: s, setup: Watch),
                _ => RoadDriver.Tutorial(seed: s, setup: Watch),
            };
            // Matches the tutorial start as well, since its name ends in the same words.
            if (start.Contains("creature stage")) d.ToCreatureStage();
            var player = new CarelessPlayer(d, s);
            player.Play(frames);
            Assert.True(errors.Count == 0, $"{start}, seed {s}, after {player.Story}:\n{string.Join("\n", errors)}");
        }
    }

    private static SystemServices DesktopShare()
    {
        // The share sheet and the services hold the same clipboard object, so what one writes the
        // other sees.
        var clipboard = new RecordingClipboard();
        return new SystemServices { Links = new RecordingLinkOpener(), Share = new DesktopShareSheet(clipboard, new Log()), Vibrator = new RecordingVibrator(), Clipboard = clipboard };
    }

    private sealed class CarelessPlayer(GameDriver d, int seed)
    {
        private readonly Random _rng = new(seed);
        private readonly List<string> _story = new();
        private bool _down;
        private Vector2 _at;
        /// <summary>
        /// Steps left until the pointer is let go. It has meaning only while _down is true, as does
        /// _at, the last held position.
        /// </summary>
        private int _releaseIn;
        private readonly Dictionary<Key, int> _keysHeld = new();
        /// <summary>
        /// Zero means focused or not paused; a positive value counts the Acts until that state
        /// returns.
        /// </summary>
        private int _focusBackIn, _pauseBackIn;

        public string Story => string.Join(", ", _story.TakeLast(12));

        private bool Chance(double p) => _rng.NextDouble() < p;
        private Vector2 View => new(d.Engine.Screen.Width, d.Engine.Screen.Height);

        /// <summary>
        /// The rare branch spans -0.2 to 1.2 of each side, so on a view 1000 wide x runs from -200
        /// to 1200.
        /// </summary>
        private Vector2 AnyPoint() => Chance(0.05)
            ? new Vector2(_rng.NextSingle() * 1.4f - 0.2f, _rng.NextSingle() * 1.4f - 0.2f) * View // now and then off the view
            : new Vector2(_rng.NextSingle(), _rng.NextSingle()) * View;

        private Vector2? AnyButton()
        {
            // Mostly what can be seen and reached; now and then a button under a popup.
            bool any = Chance(0.1);
            var buttons = d.Engine.FindObjectsOfType<Button>()
                .Where(b => b.Interactable && b.Transform is RectTransform && (any || !d.Engine.Ui.IsCovered(b.GameObject))).ToList();
            // Null makes the pattern in Act fail, which then goes on to try a drag in the same
            // turn.
            if (buttons.Count == 0) return null;
            var b = buttons[_rng.Next(buttons.Count)];
            _story.Add(b.GameObject.Name);
            var c = ((RectTransform)b.Transform).WorldCenter;
            return d.CanvasToScreen(new Vector2(c.X, c.Y));
        }

        private List<GameObject> Creatures()
        {
            var gp = Gameplay.instance;
            // The static instance may be missing or already destroyed, for instance outside a
            // level, and then there is nothing to drag.
            if (gp?.animalManager == null || gp.IsDestroyed) return new();
            return gp.animalManager.creatureOnTable.Where(s => !s.IsDestroyed && s.GameObject.ActiveInHierarchy).Select(s => s.GameObject).ToList();
        }

        private void Press(Vector2 at, int holdFrames)
        {
            _at = at;
            _down = true;
            _releaseIn = holdFrames;
            d.PointerDownAtScreen(at);
        }

        /// <summary>Drags from <paramref name="from"/> to <paramref name="to"/> over some frames, now and then wobbling.</summary>
        private void Drag(Vector2 from, Vector2 to)
        {
            // Between 2 and 31 moves, each with its own frame. These frames pass inside a single
            // Act.
            int steps = 2 + _rng.Next(30);
            d.PointerDownAtScreen(from);
            d.Step();
            for (int i = 1; i <= steps; i++)
            {
                var p = Vector2.Lerp(from, to, i / (float)steps) + (Chance(0.2) ? new Vector2(_rng.Next(-40, 40), _rng.Next(-40, 40)) : Vector2.Zero);
                d.PointerMoveToScreen(p);
                d.Step();
            }
            // One drag in five ends with the pointer still down. Setting the three fields hands it
            // to the countdown in Act, which releases it later.
            if (Chance(0.8)) { d.PointerUp(); _down = false; }
            else { _down = true; _at = to; _releaseIn = _rng.Next(1, 90); }
        }

        public void Play(int frames)
        {
            // Counted on the engine's clock and not in loop turns, because a drag or a pause to
            // watch steps many frames itself. The last Act may therefore overrun the budget.
            int start = d.Engine.Time.FrameCount;
            while (d.Engine.Time.FrameCount - start < frames)
            {
                Act();
                d.Step();
            }
            // Everything held is let go and two more frames run, so errors caused by the release
            // are logged before the test looks.
            if (_down) d.PointerUp();
            foreach (var k in _keysHeld.Keys) d.Engine.Input.SetKey(k, false);
            d.Step(2);
        }

        private void Act()
        {
            var input = d.Engine.Input;
            // A held pointer comes first, so no second press or drag starts meanwhile. Each later
            // chance is rolled only when those before it failed.
            if (_down)
            {
                if (--_releaseIn <= 0) { d.PointerUp(); _down = false; }
                else if (Chance(0.3)) { _at += new Vector2(_rng.Next(-30, 31), _rng.Next(-30, 31)); d.PointerMoveToScreen(_at); }
            }
            else if (Chance(0.04)) { _story.Add("press"); Press(AnyPoint(), Chance(0.5) ? 1 : _rng.Next(1, 120)); }
            else if (Chance(0.035) && AnyButton() is { } button) Press(button, Chance(0.7) ? 1 : _rng.Next(1, 200));
            else if (Chance(0.02)) { _story.Add("drag"); Drag(AnyPoint(), AnyPoint()); }
            else if (Chance(0.05) && Creatures() is { Count: > 0 } creatures)
            {
                // A creature off the table, to the pot or anywhere; now and then the one the zombie needs.
                var am = Gameplay.instance!.animalManager!;
                // Null when none on the table has the wanted name. With it among three creatures,
                // it is picked with probability 0.4 + 0.6 / 3 = 0.6.
                var wanted = creatures.FirstOrDefault(c => c.Name == am.requiredCreature?.Name);
                var go = wanted != null && Chance(0.4) ? wanted : creatures[_rng.Next(creatures.Count)];
                var zone = d.Engine.Find("ItemDroper");
                _story.Add("creature " + go.Name);
                Drag(d.WorldToScreen(go.Transform.Position), zone != null && Chance(0.7) ? d.WorldToScreen(zone.Transform.Position) : AnyPoint());
            }

            // Loops over a copy of the keys, because entries are removed on the way.
            foreach (var k in _keysHeld.Keys.ToList())
                if (--_keysHeld[k] <= 0) { input.SetKey(k, false); _keysHeld.Remove(k); }
            if (Chance(0.02))
            {
                var k = Keys[_rng.Next(Keys.Length)];
                _story.Add("key " + k);
                if (Chance(0.5)) input.TapKey(k);
                else if (!_keysHeld.ContainsKey(k)) { input.SetKey(k, true); _keysHeld[k] = _rng.Next(1, 150); }
            }

            // Set to 3, focus returns on the third Act after the loss. The turn that restores it
            // cannot lose it again, since the second branch is then skipped.
            if (_focusBackIn > 0 && --_focusBackIn == 0) input.ReportFocus(true);
            else if (_focusBackIn == 0 && Chance(0.002)) { _story.Add("focus lost"); input.ReportFocus(false); _focusBackIn = _rng.Next(1, 120); }
            if (_pauseBackIn > 0 && --_pauseBackIn == 0) input.ReportPause(false);
            else if (_pauseBackIn == 0 && Chance(0.002)) { _story.Add("paused"); input.ReportPause(true); _pauseBackIn = _rng.Next(1, 120); }

            // Now and then the player watches for a while.
            if (Chance(0.004)) d.Step(_rng.Next(30, 300));
        }
    }
}
