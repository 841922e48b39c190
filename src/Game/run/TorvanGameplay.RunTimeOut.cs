using System.Globalization;
using EngineLog = Engine.Log;

namespace Torvan;

public partial class TorvanGameplay
{
    /// <summary>The check setting that shortens a fresh run to that many seconds (checkpoints then add none).</summary>
    public const string RunTimeOutSetting = "RunTimeOut";

    private bool runTimeOutRead;
    private int runTimeOutSeconds;

    /// <summary>The seconds of the setting "RunTimeOut" (a whole number 1 … 600), or 0 when unset or bad (one line).</summary>
    public int RunTimeOutSeconds
    {
        get
        {
            if (runTimeOutRead) return runTimeOutSeconds;
            runTimeOutRead = true;
            string value = EngineContext.Current.Settings.Get(RunTimeOutSetting, "") ?? "";
            if (value.Length == 0) return 0;
            if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int seconds) && seconds is >= 1 and <= 600)
                runTimeOutSeconds = seconds;
            else EngineLog.Warn("RunTimeOut: \"" + value + "\" is not a whole number of seconds from 1 to 600; ignored");
            return runTimeOutSeconds;
        }
    }

    /// <summary>The seconds a fresh run starts with.</summary>
    private float FreshRunSeconds => RunTimeOutSeconds > 0 ? RunTimeOutSeconds : checkpointTimeList[0];
}
