using System.Text.Json.Serialization.Metadata;

namespace CropSlide.Runtime.Data;

/// <summary>Holder of one saved record: its storage key, its type and when it is due to be saved.</summary>
public abstract class ISDataOption
{
    /// <summary>The record changed since it was last saved.</summary>
    public bool isDirty;

    /// <summary>Seconds a dirty record waits before it is saved.</summary>
    public float saveInterval = 10f;

    /// <summary>Seconds a dirty record has waited so far.</summary>
    public float savePassTime;

    /// <summary>The storage key.</summary>
    public string name = "";

    /// <summary>The record class.</summary>
    public Type dataType = typeof(object);

    /// <summary>The record as an untyped object; the write accepts only a record of <see cref="dataType"/> or null.</summary>
    public abstract object? storeObject { get; set; }

    /// <summary>The compiled JSON mapping of <see cref="dataType"/>.</summary>
    public abstract JsonTypeInfo jsonType { get; }

    /// <summary>A record as its constructor makes it (what a missing value gives).</summary>
    public abstract object NewRecord();

    /// <summary>Marks the record changed; with <paramref name="saveOnUpdate"/> it is saved on the next frame.</summary>
    public void SetDirty(bool saveOnUpdate)
    {
        isDirty = true;
        if (saveOnUpdate) savePassTime = saveInterval;
    }

    /// <summary>Saves the record now if it is dirty.</summary>
    public void SaveNow() => SDataManager.instance.SaveDataNow(this);
}

/// <summary>Holder of a record of type <typeparamref name="T"/>.</summary>
public sealed class SDataOption<T> : ISDataOption where T : class, new()
{
    public T data = new();

    private readonly JsonTypeInfo<T> _json;

    public SDataOption(JsonTypeInfo<T> json) => _json = json;

    public override JsonTypeInfo jsonType => _json;

    public override object NewRecord() => new T();

    public override object? storeObject
    {
        get => data;
        set
        {
            if (value is null)
            {
                data = new T();
                return;
            }
            if (value is not T typed)
                throw new ArgumentException($"record {name} holds {typeof(T).FullName}, not {value.GetType().FullName}");
            data = typed;
        }
    }
}
