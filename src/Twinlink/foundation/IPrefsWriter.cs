namespace Twinlink.Foundation;

/// <summary>The writing half of the persisted store; also what a batch hands to its caller.</summary>
public interface IPrefsWriter
{
    void SetInt(string key, int value);

    void SetString(string key, string value);
}
