/*
 * Times writes and reads on a real SQLite preference store, and defines the percentile columns
 * that other benchmarks here also use. Setup creates a store in a folder of its own and seeds the
 * quest keys; the benchmarks share that store and a running counter; Cleanup disposes the store
 * and then deletes the folder.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Dreadhold.Platform;

namespace Dreadhold.Benchmarks;

/// <summary>
/// Preference store writes on disk: one durable write, and a batch of twenty (a new day's
/// quests). The store sits beside the real data folder so it is on the same file system.
/// </summary>
[Config(typeof(PercentileConfig))]
public class StoreBenchmarks
{
    private string _folder = "";
    private SqlitePreferenceStore _store = null!;
    private readonly string[] _keys = Enumerable.Range(0, 20).Select(i => $"quest.{i}.progress").ToArray();
    /// <summary>
    /// Raised before each write, so a write stores a different number from the one before and is
    /// not a repeat of the same value.
    /// </summary>
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        string data = DataFolder.Resolve(null);
        // The GUID gives each run its own folder, so Cleanup can delete it recursively without
        // touching the player's data.
        _folder = Path.Combine(Path.GetDirectoryName(data)!, "dreadhold-bench-" + Guid.NewGuid().ToString("N"));
        _store = new SqlitePreferenceStore(_folder);
        // Seeding makes the batch update existing keys and lets GetInt find its key.
        foreach (string key in _keys)
        {
            _store.SetInt(key, 0);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store must let go of its files before the folder is deleted.
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void DurableSetInt() => _store.SetInt("gold", ++_value);

    [Benchmark]
    public void Batch20SetInt()
    {
        int value = ++_value;
        // The batch is disposed before the method returns, so the cost of ending it is part of the
        // measured time.
        using (_store.BeginBatch())
        {
            foreach (string key in _keys)
            {
                _store.SetInt(key, value);
            }
        }
    }

    [Benchmark]
    public int GetInt() => _store.GetInt("quest.7.progress");
}

/// <summary>p50, p95 and p99 of the iteration times, plus allocations.</summary>
public sealed class PercentileConfig : ManualConfig
{
    public PercentileConfig()
    {
        AddDiagnoser(MemoryDiagnoser.Default);
        AddColumn(StatisticColumn.P50, StatisticColumn.P95, new PercentileColumn(99));
    }

    private sealed class PercentileColumn(int percentile) : IColumn
    {
        public string Id => $"P{percentile}";
        public string ColumnName => $"P{percentile}";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => percentile;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Time;
        public string Legend => $"Percentile {percentile}";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
            GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var statistics = summary[benchmarkCase]?.ResultStatistics;
            if (statistics is null)
            {
                return "NA";
            }
            // BenchmarkDotNet keeps times in nanoseconds: 2500 becomes "2.500 μs". The unit is
            // fixed here, whatever the summary style asks for.
            double microseconds = statistics.Percentiles.Percentile(percentile) / 1000.0;
            return microseconds.ToString("0.000", CultureInfo.InvariantCulture) + " μs";
        }

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
    }
}
