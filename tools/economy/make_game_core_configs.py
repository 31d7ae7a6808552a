#!/usr/bin/env python3
"""Writes the packaged numerical configurations (assets/jsonmeta/game_core_config*.json).

One economy is described once; the variants scale its payouts and prices, so the three documents differ only in
pace. Running this again gives the same bytes.
"""
import json
import math
import os

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "assets", "jsonmeta")

# RedeemGameType value, enum name, shown name (all invented), display style.
GAMES = [
    (1, "ML", "Misty Lagoon", "blue"),
    (2, "FF", "Fern Fables", "green"),
    (3, "RB", "Rocket Burrow", "orange"),
    (4, "LOL", "Lots of Lilies", "pink"),
    (5, "PM", "Pixel Meadow", "green"),
    (6, "BS", "Bubble Shore", "blue"),
    (7, "LM", "Lantern March", "purple"),
    (8, "CC", "Crystal Caverns", "purple"),
    (9, "CD", "Coral Divers", "orange"),
]

RARITY = ["N", "N", "R", "R", "SR", "SR", "SSR", "SSR"]
SKIN_NAMES = ["Scout", "Gardener", "Ranger", "Tinker", "Captain", "Sorcerer", "Guardian", "Legend"]
# Skins per game: games with more than five skins get doubled draws early on.
SKINS_PER_GAME = {"ML": 8, "FF": 8, "RB": 6, "LOL": 6, "PM": 8, "BS": 5, "LM": 6, "CC": 5, "CD": 6}


def scaled(v, k):
    return max(1, int(math.floor(v * k + 0.5)))


def crops_harvest(pay, tiers):
    """pay scales every payout; tiers pulls the slow-down thresholds earlier (< 1) or later (> 1)."""
    def t(p):
        return min(9950.0, float(int(p * tiers)))

    return {
        "reward_diamond": scaled(10, pay),
        "chest_diamond_basic": scaled(6, pay),
        "chest_gold_basic": scaled(400, pay),
        "lv_diamond": scaled(2, pay),
        "lv_gold": scaled(60, pay),
        "reward_gold": scaled(500, pay),
        "chest_gold": scaled(300, pay),
        "reward_randomFactor": 0.15,
        "gold_startLv": 2,
        "diamond_startLv": 3,
        "skin_startLv": 6,
        "reward_level": 3,
        "limit_diamond": 9800,
        "limit_gold": 9900,
        "limit_chest_diamond": 9500,
        "limit_reward_diamond": 9700.0,
        "limit_diamondTotal": 1000,
        "limit_goldTotal": 1000000,
        "diamondList": [
            {"progress": 0.0, "factor": 1.0},
            {"progress": t(2000), "factor": 0.7},
            {"progress": t(4000), "factor": 0.45},
            {"progress": t(6000), "factor": 0.25},
            {"progress": t(8000), "factor": 0.1},
            {"progress": t(9000), "factor": 0.04},
            {"progress": t(9500), "factor": 0.01},
        ],
        "goldList": [
            {"progress": 0.0, "factor": 1.0},
            {"progress": t(3000), "factor": 0.75},
            {"progress": t(6000), "factor": 0.45},
            {"progress": t(8000), "factor": 0.2},
            {"progress": t(9000), "factor": 0.08},
            {"progress": t(9500), "factor": 0.02},
        ],
        "rewardList_basic": [
            {"lv": 1, "reward": scaled(20, pay), "reward_double": 3},
            {"lv": 2, "reward": scaled(15, pay), "reward_double": 2},
            {"lv": 3, "reward": scaled(12, pay), "reward_double": 2},
        ],
        # One weight per turntable factor: 1, 1.1, 1.2, 1.5, 2, 2.5, 3, 3.5, 4, 5, 6, 7, 8, 10.
        "rewardList_diamond": [
            {"progress": 0, "weight": [5, 5, 10, 20, 25, 15, 10, 5, 3, 2, 0, 0, 0, 0]},
            {"progress": 5000, "weight": [15, 15, 20, 25, 15, 6, 3, 1, 0, 0, 0, 0, 0, 0]},
            {"progress": 8000, "weight": [40, 30, 20, 10, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]},
        ],
        "rewardList_gold": [
            {"progress": 0, "weight": [0, 5, 10, 20, 25, 15, 10, 6, 4, 2, 1, 1, 1, 0]},
            {"progress": 5000, "weight": [10, 15, 20, 25, 15, 8, 4, 2, 1, 0, 0, 0, 0, 0]},
            {"progress": 8000, "weight": [35, 30, 20, 10, 5, 0, 0, 0, 0, 0, 0, 0, 0, 0]},
        ],
        "skinList": [{"ID": i + 1, "lv": lv} for i, lv in enumerate([0, 5, 10, 20, 35, 50, 75, 100])],
    }


def redeems(price):
    items = {}
    # Gold items: gold to spend; diamond items: diamonds to spend; one task item: normal levels to clear.
    # Every price sits well inside what a player can collect: payouts slow down towards the collect targets
    # (1,000,000 gold, 1,000 diamonds) and stop near them, so an item priced at a target could never be afforded.
    # A redemption lowers the balance and with it the slow-down, so the ladder is climbed one item at a time;
    # docs/economy.md gives the levels each item takes in every version (tools/EconomySim --redeem).
    table = [
        (1, 1, 60, 50000, 1), (2, 1, 160, 100000, 2), (3, 1, 450, 200000, 3), (4, 1, 1000, 300000, 4),
        (5, 2, 100, 400, 5), (6, 2, 200, 600, 6), (7, 2, 380, 800, 7), (8, 2, 450, 880, 8),
        (9, 3, 500, 200, 9),
    ]
    for item_id, out_type, reward, target, index in table:
        # The variant scales the first two prices of each kind; the dearer items and the task level stay, so even
        # the slow variant's ladder ends where income still flows.
        first_items = item_id in (1, 2, 5, 6)
        cost = scaled(target, price) if first_items else target
        items[str(item_id)] = {"id": item_id, "outType": out_type, "rewardVal": reward, "collectTarget": cost, "index": index}
    return {
        "guideReward": 20,
        "dailyDiamond1": 30,
        "dailyDiamond2": 10,
        "dailyDiamondLimit": 8000,
        "dailyDiamondGold": 2000,
        "redeemList": items,
        "scales": [1.0, 1.2, 0.8, 1.0, 1.5, 1.0, 0.9, 1.1, 1.0],
        "gameList": {
            str(gid): {"id": gid, "gameName": shown, "name": enum, "style": style}
            for gid, enum, shown, style in GAMES
        },
    }


def skin_chip():
    doc = {
        "stepList": [0, 3000, 7000, 9000],
        "rewardCountList": [5000, 10000, 20000, 30000],
        "videoLimitCount": 3,
        "offRatio": 10000,
        "skinChipDoubled": 2000,
        "config": [
            {"progress": 0.0, "weight": [10, 40, 35, 15]},
            {"progress": 5000.0, "weight": [30, 45, 20, 5]},
            {"progress": 8000.0, "weight": [60, 35, 5, 0]},
        ],
    }
    for _, enum, shown, _ in GAMES:
        skins = []
        for i in range(SKINS_PER_GAME[enum]):
            rarity = RARITY[i]
            chips = [10, 12, 18, 20, 30, 35, 50, 60][i]
            # Rarer skins are drawn less; a nearly finished skin is drawn less so other skins catch up.
            base = [100, 90, 60, 55, 30, 25, 12, 10][i]
            skins.append({
                "id": i + 1,
                "level": rarity,
                "msg": f"{SKIN_NAMES[i]} outfit from {shown}",
                "name": f"{shown} {SKIN_NAMES[i]}",
                "collectChip": float(chips),
                "icon": f"ui://XCommon/skin_{enum}_{i + 1}",
                "card": f"ui://XCommon/card_{enum}_{i + 1}",
                "weights": [base, max(1, base * 3 // 4), max(1, base // 2), max(1, base // 5)],
            })
        doc["game" + enum] = skins
    return doc


def document(version, pay, tiers, price):
    return {
        "version": version,
        "subVersion": 0,
        "minSubVersion": 0,
        "CropsHarvest": crops_harvest(pay, tiers),
        "redeems": redeems(price),
        "skinChip": skin_chip(),
    }


VARIANTS = [
    ("game_core_config", document(1, 1.0, 1.0, 1.0)),
    # Faster: bigger payouts, later slow-down, cheaper first items.
    ("game_core_config_2", document(2, 1.5, 1.04, 0.8)),
    # Slower: smaller payouts, earlier slow-down, dearer first items.
    ("game_core_config_3", document(3, 0.7, 0.9, 1.25)),
]

if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    for name, doc in VARIANTS:
        with open(os.path.join(OUT, name + ".json"), "w", encoding="utf-8", newline="\n") as f:
            json.dump(doc, f, ensure_ascii=False, indent=2)
            f.write("\n")
