using Sinkhole.Telemetry;

namespace Sinkhole.Service.Telemetry;

/// <summary>A batch the ingest took, with the variant its bucket had when it came.</summary>
public sealed record AcceptedBatch(StatBatch Batch, string Variant);
