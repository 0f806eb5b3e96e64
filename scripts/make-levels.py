# Writes the authored fight levels (Content/Levels/*.json): two tutorial levels, then one authored row per fight of
# levels 3 to 12. Run from src/Zarvo.Game: python3 ../../scripts/make-levels.py ['{"level_05": {"OpponentHp": 12}}'],
# then play them with --balance N (and --balance-seed S for fights the numbers were not tuned on).
#
# Each row sets the hit points, the opponent's cycle waits (dodge, summon, throw, block, dodge, summon, throw; a hold
# of about 1.1 s or more lets its stone grow to full size), the distance it keeps and the force it keeps it with, its
# dodge, and how often, how soon and how (block or dodge) it answers the player's throws. The rows were picked from
# balance runs so that, from level 3 on, no player who uses one button (taps, holds, blocks or dodges, or nothing)
# wins any fight, and the watchful player (blocks what comes at it, throws full-size stones when the opponent is
# open) wins a little less often level by level. The fight is chaotic in these numbers: a small change can let
# tapping win again, so check every change with the balance run, not by eye.
import json, sys
# Per level: the floor, the sky, the opponent's cloth and the props around the ring. Every floor is light and warm
# against the stones' cool dark gray (a contrast ratio of 2.2 or more, checked by the game's tests), so a stone on the
# ground or in flight reads on every level.
looks = [
 ("#D9B57A","#9CC7E8","#B8322A",3),("#E3C48F","#A8D4EE","#C4562A",5),("#E6BC82","#F2C9A0","#9E2F5A",6),
 ("#DCCBA4","#B9C9D8","#7A3FA0",4),("#D9C27F","#8FB8D8","#2F7A5A",8),("#EBC184","#F0B080","#B03A2A",7),
 ("#D8C7A0","#9AA8B8","#3A4A8A",10),("#E4D4AA","#E8E0C8","#8A2A2A",6),("#E0A876","#D89868","#5A2A6A",9),
 ("#DCD3BA","#7A8898","#2A2A2A",12),("#E3B27E","#FFB070","#A0202A",11),("#CFB48E","#5A6A88","#101018",14),
]
sub_counts = {2:3, 6:2, 10:2}
# The tutorial levels: a fixed cycle with a wide gap, soft dodges, no answers to throws; tapping (or swiping down
# again and again, as the scripted playthrough does) wins them. The second asks a little more, so the third is no cliff.
tutorial = [
  {"PlayerHp":10, "OpponentHp":4, "CycleWaits":[1.0,0.8,1.0,1.0,0.2,0.5,1.0], "Near":10.5, "Force":520},
  {"PlayerHp":7, "OpponentHp":6, "CycleWaits":[0.94,0.8,0.94,0.94,0.19,0.5,0.94], "Near":10.32, "Force":545},
]
# The stars a win earns, by the share of the player's hit points it keeps: three for a flawless fight, two for at
# least half, one otherwise.
stars=[1.0,0.5]
# The lessons (terms' keys) a level's first fight shows once in a profile: the controls, then rounds and answering throws.
lessons={(0,0):"duel_controls_hint", (2,0):"level_lesson_rounds"}
# Levels 3 to 12, one row per fight: player and opponent hit points, the seven cycle waits, the near distance (it
# closes in beyond near + 3), the force it keeps them with, its dodge force, then its answers to throws: seconds
# before, chance, and the share that are blocks.
FIGHTS = {
  "level_03_a": (3, 16, [1.05,0.95,1.05,1.05,0.2,0.33,1.05], 5.92, 740, 1200, 0.42, 0.8, 0.82),
  "level_03_b": (3, 16, [1.05,0.95,1.05,1.05,0.2,0.33,1.05], 5.92, 740, 1200, 0.42, 0.8, 0.82),
  "level_03_c": (3, 16, [1.05,0.95,1.05,1.05,0.2,0.33,1.05], 5.92, 740, 1200, 0.42, 0.8, 0.82),
  "level_04": (3, 16, [1.05,0.95,1.05,1.05,0.2,0.33,1.05], 5.92, 740, 1200, 0.42, 0.8, 0.82),
  "level_05": (3, 12, [0.86,0.95,0.86,0.86,0.2,0.33,0.86], 5.92, 740, 1200, 0.42, 0.8, 0.82),
  "level_06": (3, 16, [0.86,0.95,0.86,0.86,0.2,0.33,0.86], 5.92, 740, 1200, 0.42, 0.8, 0.82),
  "level_07_a": (3, 14, [0.86,0.95,0.86,0.86,0.2,0.33,0.86], 5.92, 740, 1200, 0.42, 0.8, 0.82),
  "level_07_b": (3, 14, [0.86,0.95,0.86,0.86,0.2,0.33,0.86], 5.92, 740, 1200, 0.42, 0.8, 0.82),
  "level_08": (3, 12, [0.8,0.95,0.8,0.8,0.2,0.33,0.8], 5.92, 740, 1200, 0.42, 0.8, 0.82),
  "level_09": (3, 14, [0.8,0.95,0.8,0.8,0.2,0.33,0.8], 5.92, 740, 1200, 0.42, 0.8, 0.82),
  "level_10": (3, 16, [0.8,0.95,0.8,0.8,0.2,0.33,0.8], 5.92, 740, 1200, 0.42, 0.8, 0.82),
  "level_11_a": (3, 16, [0.78,0.95,0.78,0.78,0.2,0.33,0.78], 5.92, 740, 1200, 0.42, 0.8, 0.82),
  "level_11_b": (3, 16, [0.78,0.95,0.78,0.78,0.2,0.33,0.78], 5.92, 740, 1200, 0.42, 0.8, 0.82),
  "level_12": (3, 12, [0.75,0.95,0.75,0.75,0.2,0.33,0.75], 5.92, 740, 1200, 0.42, 0.8, 0.82),
}
overrides = json.loads(sys.argv[1]) if len(sys.argv)>1 else {}
for i in range(12):
    n=i+1; lid=f"level_{n:02d}"; k=sub_counts.get(i,1)
    subs=[lid] if k==1 else [f"{lid}_{c}" for c in "abc"[:k]]
    for si,sid in enumerate(subs):
        if i<2:
            tu=tutorial[i]
            player_hp, opponent_hp, waits = tu["PlayerHp"], tu["OpponentHp"], tu["CycleWaits"]
            near, force, dodge, reaction_time, reaction_chance, block = tu["Near"], tu["Force"], 400, 0, 0, 0.6
        else:
            player_hp, opponent_hp, waits, near, force, dodge, reaction_time, reaction_chance, block = FIGHTS[sid]
        cfg={"PlayerHp":player_hp, "OpponentHp":opponent_hp,
          "Opponent":{"CycleWaits":waits, "NearDistance":near, "FarDistance":round(near+3,2),
            "NearForce":force, "FarForce":force, "DodgeForce":dodge,
            "ReactionTime":reaction_time, "ReactionChance":reaction_chance, "BlockShare":block},
          "StarShares":stars,
          "ArenaColor":looks[i][0],"SkyColor":looks[i][1],"OpponentColor":looks[i][2],"Props":looks[i][3],"PropSeed":n*7+si}
        if (i,si) in lessons:
            cfg["Lesson"]=lessons[(i,si)]
        # A trial value from the command line, for a balance run before it is written into the table.
        for key,value in overrides.get(sid,{}).items():
            (cfg["Opponent"] if key in cfg["Opponent"] else cfg)[key]=value
        # Fields this script does not write (the level's look, say) are kept from the file as it stands.
        path=f"Content/Levels/{sid}.json"
        try:
            old=json.load(open(path))
            for key,value in old.items():
                cfg.setdefault(key,value)
        except (OSError, ValueError):
            pass
        with open(path,"w") as f: json.dump(cfg,f,indent=2); f.write("\n")
