using System.Diagnostics;
using Ironway.Game.Platform;
using OpenTelemetry;
using OpenTelemetry.Exporter;
using OpenTelemetry.Resources;
using OpenTelemetry.Trace;

namespace Ironway.Platform;

/// <summary>
/// Analytics through OpenTelemetry: each event is one span named after it with its one
/// attribute, exported over OTLP (HTTP with protobuf) to the collector named by the standard
/// <c>OTEL_EXPORTER_OTLP_ENDPOINT</c>. Without that variable nothing is exported anywhere. The
/// resource names only the game and its version: nothing that tells who plays.
/// </summary>
public sealed class OtelAnalytics : IAnalytics, IDisposable
{
    public const string EndpointVariable = "OTEL_EXPORTER_OTLP_ENDPOINT";
    public const string SourceName = "Ironway.Game";

    private readonly string _endpoint;
    private readonly string _version;
    private readonly Action<string> _log;
    private readonly ActivitySource _source = new(SourceName);
    private TracerProvider _provider;
    private volatile bool _enabled;

    /// <param name="endpoint">The collector's address (the variable's value), or null/empty for none.</param>
    public OtelAnalytics(string endpoint, string version, Action<string> log)
    {
        _endpoint = string.IsNullOrWhiteSpace(endpoint) ? null : endpoint.Trim();
        _version = version ?? "";
        _log = log ?? (_ => { });
    }

    public static OtelAnalytics FromEnvironment(string version, Action<string> log)
        => new(Environment.GetEnvironmentVariable(EndpointVariable), version, log);

    public bool Enabled { get => _enabled; set => _enabled = value; }

    /// <summary>Builds the exporter on a thread of its own (a busy thread pool never holds it up): "available", or why there is none.</summary>
    public Task<string> StartAsync() => Task.Factory.StartNew(() =>
    {
        if (_endpoint == null) return IAnalytics.NoCollector + " (set " + EndpointVariable + " to export)";
        if (!Uri.TryCreate(_endpoint, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
            return $"{EndpointVariable} is not an http(s) address";
        string traces = uri.AbsoluteUri.TrimEnd('/') + "/v1/traces";
        _provider = Sdk.CreateTracerProviderBuilder()
            .SetResourceBuilder(ResourceBuilder.CreateEmpty().AddService("ironway", serviceVersion: _version))
            .AddSource(SourceName)
            .SetSampler(new AlwaysOnSampler())
            .AddOtlpExporter(o =>
            {
                o.Protocol = OtlpExportProtocol.HttpProtobuf;
                o.Endpoint = new Uri(traces);
                o.TimeoutMilliseconds = 5000;
                o.ExportProcessorType = ExportProcessorType.Batch;
                o.BatchExportProcessorOptions = new BatchExportActivityProcessorOptions { ScheduledDelayMilliseconds = 1000, MaxQueueSize = 512, MaxExportBatchSize = 64 };
            })
            .Build();
        return "available";
    }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    public void LogEvent(string name, string paramName, string value)
    {
        if (!_enabled || _provider == null || string.IsNullOrEmpty(name)) return;
        using var a = _source.StartActivity(name, ActivityKind.Internal);
        if (a == null) return;
        if (!string.IsNullOrEmpty(paramName)) a.SetTag(paramName, value ?? "");
    }

    /// <summary>Sends what is queued now; false when it did not finish within the time.</summary>
    public bool Flush(int milliseconds) => _provider?.ForceFlush(milliseconds) ?? true;

    /// <summary>Sends what is still queued (a short wait at most) and stops.</summary>
    public void Dispose()
    {
        var p = _provider;
        _provider = null;
        if (p == null) return;
        try { if (_enabled) p.ForceFlush(3000); p.Dispose(); }
        catch (Exception e) { _log("analytics: stopping failed: " + e.Message); }
        _source.Dispose();
    }
}
