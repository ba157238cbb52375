namespace Veltaro;

public sealed partial class PrefsData
{
    // ------------------------------------------------------------------ reading

    /// <summary>
    /// Reads the file; on failure logs it and recovers from the temporary copy when that one reads well.
    /// A first start (neither file there) simply keeps the owner's defaults.
    /// </summary>
    private void ReadPrefs()
    {
        // a first start is told before any reading: reading a file that is not there throws, and that costs
        bool mainExists = File.Exists(path);
        bool tempExists = File.Exists(TempPath);
        if (!mainExists && !tempExists)
        {
            GameDebug.Info("PrefsData " + identifier + ": no saved file yet, starting with defaults");
            return;
        }
        if (TryRead(path, out string? error, out byte[]? read))
        {
            _readBytes = read;
            return;
        }
        if (mainExists)
        {
            GameDebug.LogError("Error on read file " + identifier + " :" + error);
            Thread.Sleep(_home.ReadRetryDelayMs);
        }
        else
        {
            // the first save was stopped after its copy was written and before it was moved in place: nothing is damaged
            GameDebug.Info("PrefsData " + identifier + ": only the copy of an unfinished first save is there; it is put in place");
        }
        if (tempExists)
        {
            if (mainExists)
                GameDebug.LogWarning("<color=red>Prefs " + identifier + " bad. try load from temp file...</color>");
            if (TryRead(TempPath, out string? tempError, out _))
            {
                RestoreFromTemp(mainExists);
                return;
            }
            GameDebug.LogError("Error on read file " + identifier + TempSuffix + " :" + tempError);
        }
        string kept = mainExists ? KeepAside(path) : KeepAside(TempPath);
        GameDebug.LogError("PrefsData " + identifier + ": no readable copy, starting with defaults; the damaged file is kept as " + kept);
    }

    private void RestoreFromTemp(bool mainExists)
    {
        try
        {
            if (mainExists)
                KeepAside(path);
            byte[] bytes = File.ReadAllBytes(TempPath);
            _next.Write(bytes, durable: true, _home.BeforeDiskFlush);
            _next.MoveOver(_real);
            File.Delete(TempPath);
            if (mainExists)
                GameDebug.LogWarning("Prefs " + identifier + " restored from the temporary copy");
            else
                GameDebug.Info("Prefs " + identifier + " restored from the temporary copy");
        }
        catch (Exception e)
        {
            // The temporary copy stays: it is the good one.
            GameDebug.LogError("Prefs " + identifier + ": could not put the temporary copy in place :" + e.Message);
        }
    }

    private static string KeepAside(string file) => AsideFiles.KeepAside(file);

    private bool TryRead(string file, out string? error, out byte[]? bytes)
    {
        error = null;
        bytes = null;
        try
        {
            bytes = File.ReadAllBytes(file);
            (int offset, int length) = PayloadOf(bytes);
            if (length > 0)
            {
                using BufferReader r = BufferReader.CreateMemory(bytes, offset, length);
                callback.Read(r);
            }
            else if (callback.AlwaysWritesPayload)
            {
                // this owner writes at least its version: a file cut to its header is damaged, not a new game
                throw new InvalidDataException("No payload after the header");
            }
            return true;
        }
        catch (Exception e)
        {
            error = e.Message;
            return false;
        }
    }
}
