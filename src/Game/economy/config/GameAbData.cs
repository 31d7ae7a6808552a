using System.Globalization;
using System.Text;
using CropSlide.Runtime.Utils;

namespace CropSlide.Economy.Config;

/// <summary>The A/B switches of the economy; 1 means "on". Filled from A/B content by field name.</summary>
public class GameAbData
{
    /// <summary>A/B key of the numerical version.</summary>
    public const string CoreConfigAbKey = "numerical_version";

    public const string AbServerEid = "eid";
    public const string AbServerGame = "ab_ad_interval";
    public const string AbServerRate = "fun_rate_switch";
    public const string AbServerAudit = "audit_mode";

    /// <summary>The server names read by a sync, in order; later ones overwrite earlier ones.</summary>
    public static readonly string[] AbArray = { AbServerEid, AbServerGame, AbServerRate, AbServerAudit };

    /// <summary>2 = configurations arrive as whole documents, 1 = A/B gives only a version number.</summary>
    public int Mode = 2;

    /// <summary>Kept only; the money flag is computed by the A/B front.</summary>
    public int lucky_gold_switch = 2;

    /// <summary>Kept only.</summary>
    public int lucky_gold_state = 2;

    /// <summary>Rating prompt switch (1 = on).</summary>
    public int fun_rate_switch = 2;

    /// <summary>Rating prompt state (1 = on).</summary>
    public int fun_rate_state = 2;

    /// <summary>Store-review mode off iOS (1 = on).</summary>
    public int audit_mode_switch = 2;

    /// <summary>Store-review mode on iOS (1 = on).</summary>
    public int audit_mode_state = 2;

    /// <summary>Kept only.</summary>
    public int game_gold_switch = 2;

    /// <summary>Reward-level cycle length copied into the crops-harvest table.</summary>
    public int reward_level = 3;

    /// <summary>Whether the money and redeem features are shown (the A/B money flag).</summary>
    public bool openMoney => EconomyBridge.allowGameFun();

    /// <summary>Whether the rating prompt may show.</summary>
    public bool openRate => fun_rate_switch == 1 || fun_rate_state == 1;

    /// <summary>Store-review mode: the packaged default configuration is used while it is on.</summary>
    public bool openAuditMode => Util.IsIOS ? audit_mode_state == 1 : audit_mode_switch == 1;

    /// <summary>"{" then name=value of every public field joined by "," (no closing brace, as the log has always shown it).</summary>
    public override string ToString()
    {
        var sb = new StringBuilder("{");
        var first = true;
        foreach (var f in EconomyJson.Game.GameAbData.Properties)
        {
            // The settable members are the fields; the computed flags are left out.
            if (f.Set == null || f.Get == null) continue;
            if (!first) sb.Append(',');
            first = false;
            sb.Append(f.Name).Append('=').Append(Convert.ToString(f.Get(this), CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
