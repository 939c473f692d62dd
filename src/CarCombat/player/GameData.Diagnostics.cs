/*
 * Gathers what is needed to explain a failed load or save: the last save remembered in the
 * preferences, the present file and directory, and the caller's error. CollectSaveDiagnostics
 * fills the report, and IsOk and ToString read it.
 */
using Engine.Platform;

public partial class GameData
{
    /// <summary>A report on the save location, for support.</summary>
    public struct SaveDiagnostics
    {
        public string LastSaveFile;
        public string LastSaveDeviceID;
        public string LastSaveAppVersion;
        public string SaveDir;
        public string SaveFile;
        public bool IsDirWritable;
        public PersistError PersistError;

        /// <summary>
        /// The error counts only when an earlier save is remembered, so a first run without a file
        /// still passes; an unwritable directory fails either way.
        /// </summary>
        public readonly bool IsOk() => (string.IsNullOrEmpty(LastSaveFile) || PersistError.IsOk()) && IsDirWritable;

        /// <summary>
        /// Shows the remembered device digest beside the current one, so a changed device id is
        /// visible. Whether the file exists is checked now, not when the report was collected.
        /// </summary>
        public override readonly string ToString() =>
            "last version: " + LastSaveAppVersion + ", " +
            "file: " + SaveFile + ", " +
            string.Format(System.Globalization.CultureInfo.InvariantCulture, "exists: {0}, ", File.Exists(SaveFile)) +
            string.Format(System.Globalization.CultureInfo.InvariantCulture, "dir writable: {0}, ", IsDirWritable) +
            "last file: " + LastSaveFile + ", " +
            string.Format(System.Globalization.CultureInfo.InvariantCulture, "persist.error: {0}, ", PersistError) +
            "device ids: " + LastSaveDeviceID + " vs " + DeviceIdDigest(DeviceInfo.UniqueId ?? "") + ".";
    }

    public SaveDiagnostics CollectSaveDiagnostics(PersistError error)
    {
        var dir = Path.GetDirectoryName(DataFile) ?? "";
        return new SaveDiagnostics
        {
            LastSaveFile = Preferences.GetString(LAST_SAVE_FILE, ""),
            LastSaveDeviceID = Preferences.GetString(LAST_SAVE_DEVICE_ID, ""),
            LastSaveAppVersion = Preferences.GetString(LAST_SAVE_APP_VERSION, ""),
            SaveDir = dir,
            SaveFile = DataFile,
            IsDirWritable = IsDirectoryWritable(dir),
            PersistError = error,
        };
    }

    public static bool IsDirectoryWritable(string dir)
    {
        try
        {
            // Creating a real file is the test. CreateNew refuses to open an existing file, and
            // DeleteOnClose removes the probe when the method returns.
            using var probe = new FileStream(Path.Combine(dir, Path.GetRandomFileName()), FileMode.CreateNew,
                FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
