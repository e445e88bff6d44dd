namespace Twinlink.Foundation;

/// <summary>Event keys of <see cref="EventDispatcher"/>. Only the three counter keys are sent by the game.</summary>
public enum EventType
{
    NONE = 0,
    ON_LANGUAGE_CHANGED = 1,
    GDPR_CHANGED = 2,
    MOPUB_INITIALIZED = 3,
    INCENTIVIZED_AVAILABILITY_CHANGED = 4,
    INCENTIVIZED_EXPIRED = 5,
    INCENTIVIZED_SHOW = 6,
    INCENTIVIZED_RESULT_COMPLETE = 7,
    ADS_AUDIO_START = 8,
    ADS_AUDIO_FINISHED = 9,
    PURCHASE_START = 10,
    PURCHASE_SUCCESS = 11,
    PURCHASE_FINISH = 12,
    SEARCH_CHANGE = 13,
    SHUFFE_CHANGE = 14,
    TIME_CHANGE = 15,
}
