using System.Numerics;

namespace Lowlight.Game.Enemies;

/// <summary>What a guard's stand comes to this frame.</summary>
internal enum StandVerdict
{
    /// <summary>Nothing to do: moving, firing, waiting at its lead, or not standing long enough yet.</summary>
    None,
    /// <summary>It glimpsed the player but could not fire: it runs on towards its lead with its gun down.</summary>
    PressOn,
    /// <summary>It cannot get closer: the search ends as if waited out at the lead.</summary>
    GiveUp,
}

/// <summary>
/// Times how long a guard with a lead stands: firing, or moving a metre, starts the count again, and waiting out of
/// sight at the lead is the search's own wait, not counted. A guard that glimpsed the player while it stood presses
/// on once the stand has lasted its limit; one that stood again after pressing on, or saw nothing, gives up after the
/// search's wait. Pressing on lasts a set time, then the watch starts afresh.
/// </summary>
internal sealed class StandWatch
{
    /// <summary>Moving this far (1 m, squared) from where the stand began ends it.</summary>
    const float MovedSquared = 1f;

    Vector3 anchor;
    int shots;
    float seconds;
    bool glimpsed;
    /// <summary>The guard has pressed on since it last got anywhere.</summary>
    bool pressedOn;
    float pressLeft;
    Vector3 pressFrom;

    public bool PressingOn { get; private set; }

    /// <param name="chasing">The guard has a lead on a living player.</param>
    /// <param name="waitingAtLead">The guard stands at its lead (or by it, crowded out), not seeing the player.</param>
    public StandVerdict Step(float seconds, Vector3 position, int shotsFired, bool seesPlayer, bool chasing, bool waitingAtLead,
        float standLimit, float pressOnTime, float giveUpAfter)
    {
        if (!chasing || waitingAtLead && !PressingOn)
        {
            PressingOn = false;
            Restart(position, shotsFired, clearStalls: true);
            return StandVerdict.None;
        }
        if (PressingOn)
        {
            pressLeft -= seconds;
            if (pressLeft > 0f) return StandVerdict.None;
            PressingOn = false;
            Restart(position, shotsFired, clearStalls: Moved(position, pressFrom));
            return StandVerdict.None;
        }
        if (Moved(position, anchor) || shotsFired != shots)
        {
            Restart(position, shotsFired, clearStalls: true);
            return StandVerdict.None;
        }
        glimpsed |= seesPlayer;
        this.seconds += seconds;
        StandVerdict verdict;
        if (glimpsed && !pressedOn && this.seconds >= standLimit)
        {
            PressingOn = true;
            pressLeft = pressOnTime;
            pressFrom = position;
            pressedOn = true;
            verdict = StandVerdict.PressOn;
        }
        else if (this.seconds >= giveUpAfter) verdict = StandVerdict.GiveUp;
        else return StandVerdict.None;
        Restart(position, shotsFired, clearStalls: false);
        return verdict;
    }

    static bool Moved(Vector3 position, Vector3 from) => (position - from).LengthSquared() > MovedSquared;

    void Restart(Vector3 position, int shotsNow, bool clearStalls)
    {
        anchor = position;
        shots = shotsNow;
        seconds = 0f;
        glimpsed = false;
        if (clearStalls) pressedOn = false;
    }
}
