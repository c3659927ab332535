using System.Globalization;
using System.Text;
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Services;

/// <summary>
/// The run's trace: one JSON line per event, each with the frame number, the scaled game time and a
/// type (log, gameEvent, analytics, prefs, timeScale from the engine; scene, round, hit, death from the
/// game). Nothing is built while no writer listens, so an untraced run pays nothing.
/// </summary>
public sealed class TraceChannel : ILogSink
{
    readonly Engine engine;
    readonly StringBuilder line = new(256);
    readonly List<Action<string>> writers = new();
    float lastTimeScale = 1f;

    internal TraceChannel(Engine engine) { this.engine = engine; }

    public bool Enabled => writers.Count > 0;

    /// <summary>Sends every trace line to <paramref name="writer"/>, and starts following the engine's services.</summary>
    public void AddWriter(Action<string> writer)
    {
        if (writers.Count == 0) Follow();
        writers.Add(writer);
    }

    void Follow()
    {
        engine.Log.AddSink(this);
        engine.GameEvents.Listen(name => Begin("gameEvent").Field("name", name).End());
        engine.Analytics.Reported += (kind, level) => Begin("analytics").Field("kind", kind).Field("level", level).End();
        engine.Prefs.Changed += (key, value) =>
        {
            var t = Begin("prefs").Field("key", key);
            switch (value)
            {
                case int i: t.Field("value", i); break;
                case float f: t.Field("value", f); break;
                case string s: t.Field("value", s); break;
                default: t.Null("value"); break;
            }
            t.End();
        };
        lastTimeScale = engine.Time.TimeScale;
    }

    void ILogSink.Write(LogLevel level, string text) => WriteLog(level, text);

    /// <summary>A log line (info, warning or error; debug lines are left out), also one logged before the
    /// trace had a writer and handed on afterwards.</summary>
    public void WriteLog(LogLevel level, string text)
    {
        if (level == LogLevel.Debug || !Enabled) return;
        Begin("log").Field("level", level switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" }).Field("text", text).End();
    }

    /// <summary>Called at the end of every frame: a timeScale line when the scale changed.</summary>
    internal void EndFrame()
    {
        if (!Enabled) return;
        float s = engine.Time.TimeScale;
        if (s != lastTimeScale) Begin("timeScale").Field("value", s).End();
        lastTimeScale = s;
    }

    // ---- Building a line: Begin(type).Field(...).End() ----

    public TraceChannel Begin(string type)
    {
        line.Clear();
        line.Append("{\"frame\":").Append(engine.Time.FrameCount.ToString(CultureInfo.InvariantCulture));
        line.Append(",\"time\":").Append(Number(engine.Time.ScaledTimeExact));
        return Field("type", type);
    }

    public TraceChannel Field(string name, string value)
    {
        Name(name);
        Quote(value);
        return this;
    }

    public TraceChannel Field(string name, int value)
    {
        Name(name);
        line.Append(value.ToString(CultureInfo.InvariantCulture));
        return this;
    }

    public TraceChannel Field(string name, double value)
    {
        Name(name);
        line.Append(Number(value));
        return this;
    }

    /// <summary>An array of strings.</summary>
    public TraceChannel Field(string name, IEnumerable<string> values)
    {
        Name(name);
        line.Append('[');
        bool first = true;
        foreach (var v in values)
        {
            if (!first) line.Append(',');
            first = false;
            Quote(v);
        }
        line.Append(']');
        return this;
    }

    public TraceChannel Null(string name)
    {
        Name(name);
        line.Append("null");
        return this;
    }

    public void End()
    {
        line.Append('}');
        var text = line.ToString();
        for (int i = 0; i < writers.Count; i++) writers[i](text);
    }

    void Name(string name)
    {
        line.Append(',');
        Quote(name);
        line.Append(':');
    }

    static string Number(double v) =>
        double.IsFinite(v) ? Math.Round(v, 6).ToString("0.######", CultureInfo.InvariantCulture) : "null";

    void Quote(string s)
    {
        line.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': line.Append("\\\""); break;
                case '\\': line.Append("\\\\"); break;
                case '\n': line.Append("\\n"); break;
                case '\r': line.Append("\\r"); break;
                case '\t': line.Append("\\t"); break;
                default:
                    if (c < ' ') line.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else line.Append(c);
                    break;
            }
        }
        line.Append('"');
    }
}
