# Writes the authored fight levels (Content/Levels/*.json): a difficulty ramp over the twelve levels.
# Run from src/Zarvo.Game: python3 ../../scripts/make-levels.py [JSON overrides], then play them with --balance N.
import json, hashlib, sys
looks = [
 ("#D9B57A","#9CC7E8","#B8322A",3),("#E3C48F","#A8D4EE","#C4562A",5),("#CFA46A","#F2C9A0","#9E2F5A",6),
 ("#BFA98A","#B9C9D8","#7A3FA0",4),("#C9B27C","#8FB8D8","#2F7A5A",8),("#E0B070","#F0B080","#B03A2A",7),
 ("#A89C88","#9AA8B8","#3A4A8A",10),("#D8C8A0","#E8E0C8","#8A2A2A",6),("#B88A5A","#D89868","#5A2A6A",9),
 ("#9A9A90","#7A8898","#2A2A2A",12),("#C8A070","#FFB070","#A0202A",11),("#8A7A6A","#5A6A88","#101018",14),
]
sub_counts = {2:3, 6:2, 10:2}
P = json.loads(sys.argv[1]) if len(sys.argv)>1 else {"hp":12,"w0":0.3,"w2":0.3,"w3":0.3,"w6":0.3,"dodge0":700,"react":2}
def lerp(a,b,t): return a+(b-a)*t
for i in range(12):
    n=i+1; lid=f"level_{n:02d}"; k=sub_counts.get(i,1)
    subs=[lid] if k==1 else [f"{lid}_{c}" for c in "abc"[:k]]
    for si,sid in enumerate(subs):
        t=min(1.0,(i+si*0.33)/11.0)
        full = i>=2
        waits=[lerp(1.0,P.get("w0",0.5),t), 1.0 if full else 0.8, lerp(1.0,P.get("w2",0.5),t), lerp(1.0,P.get("w3",0.4),t),
               lerp(0.2,0.1,t), (1.0 if i>=2 else 0.5), lerp(1.0,P.get("w6",0.5),t)]
        cfg={"PlayerHp": round(lerp(10,P.get("php",8),t)), "OpponentHp": round(lerp(3,P.get("hp",12),t)),
          "Opponent":{"CycleWaits":[round(w,2) for w in waits],
            "NearDistance":round(lerp(10.5,P.get("near",8.5),t),2),"FarDistance":round(lerp(13.5,P.get("far",11.5),t),2),
            "NearForce":round(lerp(520,800,t)),"FarForce":round(lerp(520,800,t)),
            "DodgeForce":(400 if i<2 else round(lerp(P.get("dodge0",1200),P.get("dodge",1600),t))),
            "ReactionTime":round(lerp(0.45,0.2,t),2) if i>=P.get("react",3) else 0,"ReactionChance":round(lerp(0.3,0.9,t),2) if i>=P.get("react",3) else 0,
            "BlockShare":P.get("block",0.6)},
          "ArenaColor":looks[i][0],"SkyColor":looks[i][1],"OpponentColor":looks[i][2],"Props":looks[i][3],"PropSeed":n*7+si}
        # Fields this script does not write (the level's look, say) are kept from the file as it stands.
        path=f"Content/Levels/{sid}.json"
        try:
            old=json.load(open(path))
            for key,value in old.items():
                cfg.setdefault(key,value)
        except (OSError, ValueError):
            pass
        with open(path,"w") as f: json.dump(cfg,f,indent=2); f.write("\n")
