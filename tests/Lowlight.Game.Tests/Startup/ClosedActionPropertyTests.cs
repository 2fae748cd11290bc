/*
 * Plays random sequences of steps against a game and compares what happened with a small model of
 * its own. The generators choose the advertising settings and up to forty steps; Play carries them
 * out, with Frame and Request keeping the model up to date. The model numbers the requests,
 * remembers which one is waiting and which were replaced, and counts how often each action ran.
 * After the last step the game runs on until nothing is waiting and no card is open, and then the
 * counts are judged.
 */
using CsCheck;
using Lowlight.Engine.Ads;
using Lowlight.Game.Advertising;

namespace Lowlight.Game.Tests.Startup;

/// <summary>
/// Seeded runs of random requests, time advances, load failures, closes, pauses and scene loads against a live
/// facade: every closed action runs exactly once unless a newer request replaced it before it fell due, never inside
/// the call that made the request, and nothing throws.
/// </summary>
public class ClosedActionPropertyTests
{
    enum Op { Request, RequestWithoutAction, Advance, Close, Pause, Resume, LoadScene }

    /// <summary>
    /// Value is the delay in seconds for a request and the number of frames for Advance; the other
    /// steps ignore it.
    /// </summary>
    readonly record struct Step(Op Op, float Value);

    static readonly Gen<Step> GenStep = Gen.Frequency(
        (4, Gen.Float[0f, 2f].Select(d => new Step(Op.Request, d))),
        (1, Gen.Float[0f, 1f].Select(d => new Step(Op.RequestWithoutAction, d))),
        (5, Gen.Int[1, 240].Select(f => new Step(Op.Advance, f))),
        (2, Gen.Const(new Step(Op.Close, 0))),
        (1, Gen.Const(new Step(Op.Pause, 0))),
        (1, Gen.Const(new Step(Op.Resume, 0))),
        (1, Gen.Const(new Step(Op.LoadScene, 0))));

    static readonly Gen<(int Seed, float Fill, float Latency, float Card, Step[] Steps)> GenRun =
        Gen.Select(Gen.Int[1, 100_000], Gen.OneOf(Gen.Const(0f), Gen.Const(0.5f), Gen.Const(1f)),
            Gen.OneOf(Gen.Const(0f), Gen.Const(0.4f), Gen.Const(3f)), Gen.OneOf(Gen.Const(0f), Gen.Const(2f)), GenStep.Array[1, 40]);

    [Fact]
    public void Every_closed_action_runs_once_unless_replaced_never_inside_the_call_and_nothing_throws() =>
        GenRun.Sample(run => Play(run.Seed, run.Fill, run.Latency, run.Card, run.Steps), iter: 80, threads: 1, seed: "0N0XIzNsQ0O2");

    static void Play(int seed, float fill, float latency, float card, Step[] steps)
    {
        var game = new AdsGame(new AdSettings { FillRate = fill, LoadLatencySeconds = latency, CardSeconds = card, VideoSeconds = card }, seed);
        var runs = new List<int>();
        var replaced = new HashSet<int>();
        int? pending = null;
        var insideCall = false;

        void Frame()
        {
            game.Step();
            // Shown or refused, the request has been handed on, so a newer one can no longer
            // replace it.
            if (game.LastEvents.Any(e => e.StartsWith("interstitialShown", StringComparison.Ordinal) || e.StartsWith("interstitialRefused", StringComparison.Ordinal)))
                pending = null;
        }

        void Request(float delay, bool withAction)
        {
            // If request 1 comes while 0 still waits, 0 joins the replaced ones and must end with
            // no run, and 1 with one.
            if (pending is int older) replaced.Add(older);
            var id = runs.Count;
            runs.Add(0);
            pending = id;
            insideCall = true;
            AdsController.s_ShowInterstitial(game.Host, delay, withAction ? () =>
            {
                Assert.False(insideCall, "a closed action ran inside the request");
                runs[id]++;
            } : null);
            insideCall = false;
            if (!withAction) replaced.Add(id); // nothing to run: counts as never expected
        }

        foreach (var step in steps)
        {
            switch (step.Op)
            {
                case Op.Request: Request(step.Value, withAction: true); break;
                case Op.RequestWithoutAction: Request(step.Value, withAction: false); break;
                case Op.Advance: for (var i = 0; i < (int)step.Value; i++) Frame(); break;
                case Op.Close: game.PressCloseControls(); Frame(); break;
                case Op.Pause: game.TimeScale = 0f; break;
                case Op.Resume: game.TimeScale = 1f; break;
                // Switches between scenes 0 and 1; an index of -1 counts as 0 and leads to scene
                // 1.
                case Op.LoadScene: game.Host.Scenes.LoadScene(1 - Math.Max(0, game.Scene.BuildIndex)); Frame(); break;
            }
        }

        // Let everything pending fall due and every card be closed.
        for (var i = 0; i < 60 * 30 && (pending != null || game.Cards().Count > 0 || i < 10); i++)
        {
            // A card may need 2 seconds before it can be closed, so the press is repeated every
            // half second, within a limit of 30 seconds.
            if (i % 30 == 0) game.PressCloseControls();
            Frame();
        }
        // Gives the action of the last closed card time to run before the counts are checked.
        game.Step(3);

        Assert.Null(pending);
        Assert.Empty(game.Cards());
        for (var id = 0; id < runs.Count; id++)
            Assert.True(runs[id] == (replaced.Contains(id) ? 0 : 1), $"request {id} ran {runs[id]} times (replaced: {replaced.Contains(id)})");
    }
}
