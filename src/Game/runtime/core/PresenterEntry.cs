namespace CropSlide.Runtime.Core;

/// <summary>One row of the presenter registry: the class, and the code that makes one (no reflection involved).</summary>
public sealed class PresenterEntry
{
    public readonly Type type;
    public readonly Func<SPresenter> create;

    private PresenterEntry(Type type, Func<SPresenter> create)
    {
        this.type = type;
        this.create = create;
    }

    /// <summary>The row of presenter class <typeparamref name="T"/>, made by <paramref name="create"/>.</summary>
    public static PresenterEntry Of<T>(Func<T> create) where T : SPresenter => new(typeof(T), create);
}
