namespace Dreadhold.Platform;

/// <summary>Batch nesting and argument checks shared by the stores.</summary>
public abstract class PreferenceStoreBase : IPreferenceStore
{
    internal enum Kind { Int = 0, String = 1 }

    private int _batchDepth;
    private bool _batchDirty;
    private bool _disposed;

    /// <summary>How many commits reached the store (one per write outside a batch, one per batch with writes).</summary>
    public int CommitCount { get; private set; }

    private protected PreferenceStoreBase()
    {
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        CheckKey(key);
        return ReadInt(key, out int value) ? value : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        CheckKey(key);
        return ReadString(key) ?? defaultValue;
    }

    public bool HasKey(string key)
    {
        CheckKey(key);
        return Contains(key);
    }

    public void SetInt(string key, int value)
    {
        CheckKey(key);
        BeforeWrite();
        WriteInt(key, value);
        AfterWrite();
    }

    public void SetString(string key, string value)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(value);
        BeforeWrite();
        WriteString(key, value);
        AfterWrite();
    }

    public void DeleteKey(string key)
    {
        CheckKey(key);
        BeforeWrite();
        Delete(key);
        AfterWrite();
    }

    public IDisposable BeginBatch()
    {
        CheckOpen();
        if (_batchDepth == 0)
        {
            _batchDirty = false;
        }
        _batchDepth++;
        return new BatchScope(this);
    }

    /// <summary>Keeps a copy of the current state to fall back on; stores without a file have nothing to keep.</summary>
    public virtual void TakeBackup()
    {
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        // A batch left open at shutdown still holds the player's writes: keep them.
        if (_batchDepth > 0)
        {
            _batchDepth = 0;
            FinishBatch();
        }
        _disposed = true;
        Close();
        GC.SuppressFinalize(this);
    }

    private void BeforeWrite()
    {
        if (_batchDepth > 0 && !_batchDirty)
        {
            BeginTransaction();
            _batchDirty = true;
        }
    }

    private void AfterWrite()
    {
        if (_batchDepth == 0)
        {
            Committed();
        }
    }

    private void EndScope()
    {
        if (_disposed || _batchDepth == 0)
        {
            return;
        }
        _batchDepth--;
        if (_batchDepth == 0)
        {
            FinishBatch();
        }
    }

    private void FinishBatch()
    {
        if (!_batchDirty)
        {
            return;
        }
        _batchDirty = false;
        CommitTransaction();
        Committed();
    }

    private void Committed() => CommitCount++;

    private void CheckKey(string key)
    {
        CheckOpen();
        ArgumentNullException.ThrowIfNull(key);
    }

    private void CheckOpen() => ObjectDisposedException.ThrowIf(_disposed, this);

    private protected abstract bool ReadInt(string key, out int value);
    private protected abstract string? ReadString(string key);
    private protected abstract bool Contains(string key);
    /// <summary>Outside a batch each write must be durable when it returns.</summary>
    private protected abstract void WriteInt(string key, int value);
    private protected abstract void WriteString(string key, string value);
    private protected abstract void Delete(string key);
    /// <summary>Called before the first write of a batch.</summary>
    private protected abstract void BeginTransaction();
    private protected abstract void CommitTransaction();
    private protected abstract void Close();

    private sealed class BatchScope(PreferenceStoreBase store) : IDisposable
    {
        private PreferenceStoreBase? _store = store;

        public void Dispose()
        {
            _store?.EndScope();
            _store = null;
        }
    }
}
