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
