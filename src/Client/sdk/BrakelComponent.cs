using Zund.Framework;

namespace ZUND
{
    /// <summary>Crash-report extras: the device details a crash report carries.</summary>
    public class BrakelComponent : FrameworkComponent
    {
        public string? BrakelAppID;
        public bool hasInit;

        public void Init(string displayCode) { }
    }
}
