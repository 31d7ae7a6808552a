namespace CH;

/// <summary>The level-reward presenter's record: nothing of a pending reward is kept across a restart.</summary>
public class CHRewardData
{
}

/// <summary>The chest presenter's record: a chest phase does not survive a restart.</summary>
public class CHChestData
{
}

/// <summary>The skip presenter's record: a skip has no state worth keeping.</summary>
public class CHAutoData
{
}
