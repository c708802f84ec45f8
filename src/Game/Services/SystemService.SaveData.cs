using BlobMerge.Engine;

namespace Olvane.HyperCasual;

public partial class SystemService
{
    /// <summary>
    /// The service record, one JSON object under <see cref="saveDataPreferencesKey"/>. Keys absent from
    /// stored text read as zero values (a plain construction); <see cref="Create"/> gives a new player's defaults.
    /// </summary>
    public sealed class SaveData
    {
        public double totalPlayTime;
        public bool vibrationEnabled;
        public bool soundEnabled;
        public bool testGroupAssigned;
        public bool reviewRequested;
        public List<string>? testGroupValues;
        public float renderDpi;
        public int msaa;
        public int interstitialCount;
        public int rewardedCount;
        public int bannerCount;
        public string firstOpenTime = "";
        public string userData = "";
        public string startVer = "";

        public static SaveData Create(float defaultDpi)
        {
            var data = new SaveData
            {
                vibrationEnabled = true,
                soundEnabled = true,
                testGroupValues = new List<string>(),
                renderDpi = defaultDpi,
                msaa = 1,
                startVer = "0.0.0",
            };
            data.Verify(defaultDpi);
            return data;
        }

        /// <summary>Repairs what a stored record may lack: a multisample count of 0 and a dpi of 0 (or not a number).</summary>
        public void Verify(float defaultDpi)
        {
            if (msaa == 0) msaa = 1;
            if (renderDpi == 0 || !float.IsFinite(renderDpi)) renderDpi = defaultDpi;
            firstOpenTime ??= "";
            userData ??= "";
            startVer ??= "";
        }

        /// <summary>The record's text for the log: the caller's own user data stays out of it.</summary>
        public static string ForLog(string storedText)
        {
            if (storedText.Length == 0) return "";
            // Read as the store reads it: a text that parses but cannot be written back (1e300 in a float) is unreadable too.
            if (JsonRecord.Read<SaveData>(storedText) is not { State: not RecordState.Damaged, Value: { } data }) return "(unreadable)";
            if (data.userData is { Length: > 0 } userData) data.userData = $"({userData.Length} characters)";
            return JsonRecord.Serialize(data);
        }
    }
}
