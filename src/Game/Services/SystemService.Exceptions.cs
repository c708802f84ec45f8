/*
 * Reports logged exceptions to analytics. OnLogMessage filters the messages and guards against
 * re-entry with _reportingException, then ReportException splits the stack trace into numbered
 * parameters, logs them and sends the event.
 */
using System.Globalization;
using System.Text;
using BlobMerge.Engine;

namespace Olvane.HyperCasual;

public partial class SystemService
{
    const int MaxTracePieces = 8;

    /// <summary>
    /// Turns every logged exception into one "ov_exception" event. While a report is being made, further
    /// exceptions (from the analytics path itself) are only logged, so reporting can never recurse.
    /// </summary>
    void OnLogMessage(LogMessage message)
    {
        if (message.Type != LogType.Exception || _reportingException || _analytics is null) return;
        _reportingException = true;
        try { ReportException(message.Text, message.StackTrace); }
        catch (Exception e) { EngineHost.Current.Log.Error($"Reporting an exception failed: {e.GetType().Name}: {e.Message}"); }
        finally { _reportingException = false; }
    }

    void ReportException(string text, string stackTrace)
    {
        // At most eight pieces: the last one keeps the whole rest of a longer trace, line breaks
        // included. A null or empty trace gives none, and the event then carries only the message.
        var pieces = (stackTrace ?? "").Split('\n', MaxTracePieces, StringSplitOptions.RemoveEmptyEntries);
        var parameters = new AnalyticsWrapper.Param[pieces.Length + 1];
        parameters[0] = new AnalyticsWrapper.Param("message", text);
        var log = new StringBuilder();
        log.Append("[LocalAnalytics] exception \"").Append(text).Append("\"\n");
        for (var i = 0; i < pieces.Length; i++)
        {
            var name = "trace" + (i + 1).ToString(CultureInfo.InvariantCulture);
            parameters[i + 1] = new AnalyticsWrapper.Param(name, pieces[i]);
            log.AppendFormat(CultureInfo.InvariantCulture, "\t{0}: {1}\n", name, pieces[i]);
        }
        EngineHost.Current.Log.Error(log.ToString());
        Analytics.AddEvent("ov_exception", parameters);
    }
}
