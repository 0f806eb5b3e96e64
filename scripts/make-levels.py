# Writes the authored fight levels (Content/Levels/*.json): two tutorial levels, then a difficulty ramp over the ten others.
# Run from src/Zarvo.Game: python3 ../../scripts/make-levels.py [JSON overrides of P], then play them with --balance N.
#
# What the ramp turns (t runs from 0 at level 3 to 1 at level 12):
# - the opponent's cycle waits shrink (it dodges, throws and blocks more often) and, from t = 0.6 on, it holds its
#   stones longer before it throws; a hold of about 1.1 s or more lets a stone grow to full size (two hit points);
# - its hit points rise in even steps (a full-size stone takes two), the player's fall from 5 to 4;
# - it keeps closer, dodges harder and answers more of the player's throws, a little sooner.
# A throw answered by a block or a dodge, a hard dodge and a short wait all cost a player who only taps more than one
# who blocks what comes at it and throws full-size stones when the opponent is open (the balance report's strategies).
import json, sys
looks = [
 ("#D9B57A","#9CC7E8","#B8322A",3),("#E3C48F","#A8D4EE","#C4562A",5),("#CFA46A","#F2C9A0","#9E2F5A",6),
 ("#BFA98A","#B9C9D8","#7A3FA0",4),("#C9B27C","#8FB8D8","#2F7A5A",8),("#E0B070","#F0B080","#B03A2A",7),
 ("#A89C88","#9AA8B8","#3A4A8A",10),("#D8C8A0","#E8E0C8","#8A2A2A",6),("#B88A5A","#D89868","#5A2A6A",9),
 ("#9A9A90","#7A8898","#2A2A2A",12),("#C8A070","#FFB070","#A0202A",11),("#8A7A6A","#5A6A88","#101018",14),
]
sub_counts = {2:3, 6:2, 10:2}
P = {
  "hp0":7, "hp1":12,            # opponent's hit points over the ramp, rounded to even
  "php0":5, "php1":4.3,         # player's hit points over the ramp (rounded: 5 up to level 9, then 4)
  "ws0":0.85, "ws1":0.6,        # the cycle's waits after a dodge, a throw and a block
  "h0":1.0, "h1":1.2, "ht":0.6, # the wait between summoning and throwing, ramped from t = ht on
  "near0":9, "near1":7,         # the distance it backs off within (it closes in beyond near + 3)
  "dodge0":1200, "dodge1":1600, "react0":0.5, "react1":0.7, "block":0.6,
}
P.update(json.loads(sys.argv[1]) if len(sys.argv)>1 else {})
# The tutorial levels: a fixed cycle with a wide gap, soft dodges, no answers to throws; tapping (or swiping down
# again and again, as the scripted playthrough does) wins them.
tutorial = [
  {"PlayerHp":10, "OpponentHp":4, "CycleWaits":[1.0,0.8,1.0,1.0,0.2,0.5,1.0], "Near":10.5, "Force":520},
  {"PlayerHp":10, "OpponentHp":4, "CycleWaits":[0.94,0.8,0.94,0.94,0.19,0.5,0.94], "Near":10.32, "Force":545},
]
# The stars a win earns, by the share of the player's hit points it keeps: three for a flawless fight, two for at
# least half, one otherwise.
stars=[1.0,0.5]
# The lessons (terms' keys) a level's first fight shows once in a profile: the controls, then rounds and answering throws.
lessons={(0,0):"duel_controls_hint", (2,0):"level_lesson_rounds"}
def lerp(a,b,t): return a+(b-a)*t
for i in range(12):
    n=i+1; lid=f"level_{n:02d}"; k=sub_counts.get(i,1)
    subs=[lid] if k==1 else [f"{lid}_{c}" for c in "abc"[:k]]
    for si,sid in enumerate(subs):
        if i<2:
            tu=tutorial[i]
            player_hp, opponent_hp, waits = tu["PlayerHp"], tu["OpponentHp"], tu["CycleWaits"]
            near, force, dodge, reaction_time, reaction_chance = tu["Near"], tu["Force"], 400, 0, 0
        else:
            t=min(1.0,((i-2)+si*0.33)/9.0)
            w=lerp(P["ws0"],P["ws1"],t)
            hold=lerp(P["h0"],P["h1"],max(0.0,(t-P["ht"])/(1.0-P["ht"])))
            waits=[round(x,2) for x in (w,hold,w,w,0.2,0.5,w)]
            player_hp=round(lerp(P["php0"],P["php1"],t))
            opponent_hp=round(lerp(P["hp0"],P["hp1"],t)/2)*2
            near=round(lerp(P["near0"],P["near1"],t),2); force=round(lerp(560,800,t))
            dodge=round(lerp(P["dodge0"],P["dodge1"],t))
            reaction_time=round(lerp(0.4,0.25,t),2); reaction_chance=round(lerp(P["react0"],P["react1"],t),2)
        cfg={"PlayerHp":player_hp, "OpponentHp":opponent_hp,
          "Opponent":{"CycleWaits":waits, "NearDistance":near, "FarDistance":round(near+3,2),
            "NearForce":force, "FarForce":force, "DodgeForce":dodge,
            "ReactionTime":reaction_time, "ReactionChance":reaction_chance, "BlockShare":P["block"]},
          "StarShares":stars,
          "ArenaColor":looks[i][0],"SkyColor":looks[i][1],"OpponentColor":looks[i][2],"Props":looks[i][3],"PropSeed":n*7+si}
        if (i,si) in lessons:
            cfg["Lesson"]=lessons[(i,si)]
        # Fields this script does not write (the level's look, say) are kept from the file as it stands.
        path=f"Content/Levels/{sid}.json"
        try:
            old=json.load(open(path))
            for key,value in old.items():
                cfg.setdefault(key,value)
        except (OSError, ValueError):
            pass
        with open(path,"w") as f: json.dump(cfg,f,indent=2); f.write("\n")
