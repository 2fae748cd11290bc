using Lowlight.Engine.Time;

namespace Lowlight.Game.Advertising;

/// <summary>
/// Paces one network adapter's loads of one kind of advertisement: a failed load is retried after 30 s, a shown one
/// is reloaded 5 s after it closed (10 s after a failed show), and after 11 failed attempts in a row that kind is
/// not loaded again this run. It also remembers the last close, which the facade's spacing of interstitials reads.
/// All times are real time, so loads fall due while the game is paused.
/// </summary>
public sealed class LoadInterval
{
    static readonly int FAILD_TRY_COUNT = 10;

    readonly FrameClock clock;
    int m_FailedCount;
    bool m_IsAvailable;
    float m_NextLoadTime;
    bool m_NeedDownload;
    float m_LastClosedTime = -9999f;

    public LoadInterval(FrameClock clock) => this.clock = clock;

    float Now => (float)clock.RealTimeSeconds;

    public float LastClosedTime => m_LastClosedTime;
    public bool IsAvailable => m_IsAvailable;
    /// <summary>Load attempts since the last success or show.</summary>
    internal int FailedCount => m_FailedCount;

    public void StartLoad()
    {
        m_IsAvailable = false;
        m_NeedDownload = false;
        m_FailedCount += 1;
    }

    public void EndLoad(bool result)
    {
        m_IsAvailable = result;
        if (result)
        {
            m_FailedCount = 0;
            m_NeedDownload = false;
        }
        else
        {
            m_NextLoadTime = Now + 30f;
            m_NeedDownload = true;
        }
    }

    public void StartShow()
    {
        m_IsAvailable = false;
        m_FailedCount = 0;
    }

    /// <param name="bOk">True when the advertisement closed after showing; false when it failed to show, which is no close.</param>
    public void EndShow(bool bOk)
    {
        if (bOk)
        {
            m_LastClosedTime = Now;
            m_NextLoadTime = Now + 5f;
        }
        else m_NextLoadTime = Now + 10f;
        m_NeedDownload = true;
    }

    public bool ShouldStartLoad() => m_NeedDownload && m_FailedCount <= FAILD_TRY_COUNT && Now >= m_NextLoadTime;

    public bool IsTooManyError() => m_FailedCount > FAILD_TRY_COUNT;
}
