namespace CropSlide.Runtime.Events;

/// <summary>A container of subscriptions made under owner keys, able to drop all of one owner's at once.</summary>
public interface ISRemoveAbleContainer
{
    /// <summary>Drops every subscription made under <paramref name="objKey"/> (compared by identity); an unknown owner is ignored.</summary>
    void Remove(object objKey);
}
