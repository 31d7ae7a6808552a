# Writes assets/scenes/MainScene.json, the game scene: templates, map settings, pools, skins and scenery.
# Run: python3 tools/scenes/main_scene.py (from the repository root); commit the JSON with it.
import json, math
T = {}
def part(shape, at=(0,0,0), color=None, **kw):
    d = {"shape": shape}
    if at != (0,0,0): d["at"] = list(at)
    if color: d["color"] = color
    for k,v in kw.items():
        d[k] = list(v) if isinstance(v, tuple) else v
    return d

SOIL="#B47C50"; FURROW="#95613C"; GRASS="#B5DB74"; LIP="#6FB043"; BASE="#5E9F3D"
def base():
    return part("roundedBox", (0,-0.2,0), BASE, size=(1.0,0.28,1.0), radius=0.06, segments=8)

T["missing"] = {"parts":[part("box",(0,0.2,0),"#9C7A54",size=(0.6,0.4,0.6))]}
T["empty"] = {}
T["soil"] = {"rim":0.1, "parts":[part("roundedBox",(0,-0.16,0),SOIL,size=(0.98,0.32,0.98),radius=0.07,segments=8)] +
    [part("box",(0,0.0,z),FURROW,size=(0.78,0.03,0.09)) for z in (-0.26,0,0.26)]}
T["grass"] = {"rim":0.1, "parts":[part("roundedBox",(0,-0.16,0),GRASS,size=(0.98,0.32,0.98),radius=0.07,segments=8)] +
    [part("box",(0,0.0,z),"#A3CF62",size=(0.8,0.02,0.14)) for z in (-0.25,0.05)] +
    [part("cone",(x,0.05,z),"#8CC257",radius=0.05,height=0.1,segments=6) for (x,z) in ((-0.25,-0.2),(0.22,0.1),(-0.05,0.3),(0.3,-0.3))]}
def lip(side):
    # a grass rim along one side of the cell: f=+z (front), b=-z, l=-x, r=+x
    if side in "fb":
        z = 0.43 if side=="f" else -0.43
        return part("roundedBox",(0,0.02,z),LIP,size=(1.0,0.14,0.16),radius=0.05,segments=4)
    x = 0.43 if side=="r" else -0.43
    return part("roundedBox",(x,0.02,0),LIP,size=(0.16,0.14,1.0),radius=0.05,segments=4)
T["edge0"] = {}
T["edge1"] = {"parts":[lip("f")]}
T["edge2corner"] = {"parts":[lip("f"),lip("r")]}
T["edge2opposite"] = {"parts":[lip("l"),lip("r")]}
T["edge3"] = {"parts":[lip("f"),lip("l"),lip("r")]}
T["edge4"] = {"parts":[lip("f"),lip("b"),lip("l"),lip("r")]}

LEAF="#5FB043"; LLEAF="#98D460"
T["cabbage"] = {"rim":0.3,"parts":[part("sphere",(0,0.2,0),LLEAF,radius=0.22,segments=16,scale=(1,0.85,1))] +
   [part("sphere",(math.cos(a)*0.17,0.1,math.sin(a)*0.17),LEAF,radius=0.15,segments=10,scale=(1.2,0.45,0.8),rot=(30,-math.degrees(a),0)) for a in [i*2*math.pi/5 for i in range(5)]]}
T["wheat"] = {"rim":0.3,"parts":sum([[part("cylinder",(math.cos(a)*0.14,0.22,math.sin(a)*0.14),"#AAC85A",radius=0.025,height=0.45,segments=6),
    part("capsule",(math.cos(a)*0.14,0.5,math.sin(a)*0.14),"#F3CD5E",radius=0.065,height=0.24,segments=8)] for a in [i*2*math.pi/5 for i in range(5)]],[])}
T["carrot"] = {"rim":0.3,"parts":[part("frustum",(0,0.06,0),"#F58C32",radius=0.13,radius2=0.16,height=0.12,segments=14)] +
   [part("capsule",(math.cos(a)*0.05,0.3,math.sin(a)*0.05),LEAF,radius=0.05,height=0.34,segments=8,scale=(1,1,0.6),rot=(20,math.degrees(a),0)) for a in [i*2*math.pi/3 for i in range(3)]]}
T["pumpkin"] = {"rim":0.3,"parts":[part("sphere",(0,0.18,0),"#F29A2E",radius=0.25,segments=16,scale=(1,0.72,1))] +
   [part("sphere",(math.cos(a)*0.1,0.18,math.sin(a)*0.1),"#E68822",radius=0.16,segments=10,scale=(1,1.05,1)) for a in [i*2*math.pi/4 for i in range(4)]] +
   [part("cylinder",(0,0.36,0),"#6E8B3A",radius=0.03,height=0.12,segments=6), part("sphere",(0.08,0.34,0),LEAF,radius=0.07,segments=8,scale=(1.3,0.4,1))]}

WOOD="#C99A63"; DWOOD="#9C6F42"
T["fence"] = {"rim":0.2,"parts":[base()] + [part("box",(x,0.25,0),WOOD,size=(0.1,0.5,0.1)) for x in (-0.36,0.36)] +
    [part("box",(0,y,0),DWOOD,size=(0.94,0.07,0.05)) for y in (0.18,0.36)] + [part("sphere",(0.2,0.04,0.25),"#6FAF45",radius=0.12,segments=8,scale=(1,0.6,1))]}
T["haybale"] = {"rim":0.2,"parts":[base(), part("cylinder",(0,0.28,0),"#E9C560",radius=0.28,height=0.72,segments=18,rot=(0,0,90)),
    part("cylinder",(-0.2,0.28,0),"#C9A340",radius=0.29,height=0.06,segments=18,rot=(0,0,90)), part("cylinder",(0.2,0.28,0),"#C9A340",radius=0.29,height=0.06,segments=18,rot=(0,0,90))]}
T["tree"] = {"rim":0.25,"parts":[base(), part("cylinder",(0,0.25,0),"#8A5A33",radius=0.08,height=0.5,segments=8),
    part("sphere",(0,0.7,0),"#4E9A3A",radius=0.34,segments=14), part("sphere",(0.12,0.92,0.05),"#62B14A",radius=0.22,segments=12), part("sphere",(-0.15,0.82,-0.08),"#58A643",radius=0.2,segments=12)]}
T["rock"] = {"rim":0.2,"parts":[base(), part("sphere",(0,0.12,0),"#9D9C95",radius=0.3,segments=12,scale=(1,0.6,0.85)), part("sphere",(0.22,0.06,0.18),"#B3B2AB",radius=0.15,segments=10,scale=(1,0.7,1))]}

# props: shapes tell them apart as well as colours
T["gold"] = {"rim":0.5,"parts":[part("cylinder",(0,0.1+i*0.09,0),"#F2BF3A",radius=0.22,height=0.07,segments=20) for i in range(3)] + [part("cylinder",(0,0.32,0),"#FFE27C",radius=0.14,height=0.075,segments=20)]}
T["diamond"] = {"rim":0.6,"parts":[part("cone",(0,0.58,0),"#8BE8FA",radius=0.24,height=0.14,segments=8), part("cone",(0,0.36,0),"#45C6E8",radius=0.24,height=0.3,segments=8,rot=(180,0,0))]}
T["skinball"] = {"rim":0.5,"parts":[part("sphere",(0,0.32,0),"#B27BF2",radius=0.24,segments=16), part("torus",(0,0.32,0),"#FFFFFF",radius=0.24,radius2=0.04,segments=24,rot=(90,0,0)),
    part("sphere",(0,0.32,0.24),"#FFFFFF",radius=0.06,segments=8)]}
T["fission"] = {"rim":0.5,"parts":[part("sphere",(0,0.32,0),"#FF7A3A",radius=0.16,segments=12)] +
   [part("sphere",(math.cos(a)*0.25,0.32,math.sin(a)*0.25),"#FFB23A",radius=0.11,segments=10) for a in [i*2*math.pi/3 for i in range(3)]] +
   [part("torus",(0,0.32,0),"#FFE0A0",radius=0.25,radius2=0.035,segments=24)]}

def eyes(z=0.28, y=0.07, x=0.11, r=0.05):
    return [part("sphere",(s*x,y,z),"#FFFFFF",radius=r,segments=8) for s in (-1,1)] + [part("sphere",(s*x,y,z+r*0.6),"#2B2320",radius=r*0.55,segments=8) for s in (-1,1)]
SKINS = {
 "skin_tomato": ("#FFB0A0", [part("sphere",(0,0,0),"#E8453A",radius=0.32,segments=18,scale=(1,0.9,1))] +
     [part("sphere",(math.cos(a)*0.09,0.27,math.sin(a)*0.09),"#4FA43A",radius=0.08,segments=8,scale=(1.6,0.35,0.7),rot=(0,-math.degrees(a),0)) for a in [i*2*math.pi/5 for i in range(5)]] +
     [part("cylinder",(0,0.32,0),"#3F8A2E",radius=0.025,height=0.1,segments=6)] + eyes()),
 "skin_chick": ("#FFF0A0", [part("sphere",(0,0,0),"#FFD63E",radius=0.32,segments=18), part("cone",(0,0.0,0.36),"#F5922E",radius=0.07,height=0.14,segments=8,rot=(90,0,0))] +
     [part("sphere",(0,0.3+0.02*i,-0.05+0.07*i),"#E8453A",radius=0.06,segments=8) for i in range(3)] +
     [part("sphere",(s*0.3,-0.02,-0.02),"#F5C12E",radius=0.12,segments=8,scale=(0.4,0.8,1.2)) for s in (-1,1)] + eyes(y=0.1)),
 "skin_pig": ("#FFD0DA", [part("sphere",(0,0,0),"#F6A7B8",radius=0.32,segments=18), part("cylinder",(0,-0.02,0.31),"#EC8CA3",radius=0.1,height=0.08,segments=14,rot=(90,0,0))] +
     [part("sphere",(s*0.04,-0.02,0.355),"#8A3B4E",radius=0.022,segments=6) for s in (-1,1)] +
     [part("cone",(s*0.17,0.3,0.02),"#EC8CA3",radius=0.08,height=0.14,segments=8,rot=(15,0,-s*25)) for s in (-1,1)] + eyes(y=0.1,z=0.27)),
 "skin_sheep": ("#FFFFFF", [part("sphere",(math.cos(a)*0.17,0.02+0.06*math.sin(3*a),math.sin(a)*0.17-0.03),"#F6F3EA",radius=0.19,segments=10) for a in [i*2*math.pi/7 for i in range(7)]] +
     [part("sphere",(0,0.16,-0.02),"#FBF9F3",radius=0.2,segments=10), part("sphere",(0,0.02,0.25),"#3E3833",radius=0.16,segments=12,scale=(0.9,1,0.9))] +
     [part("sphere",(s*0.06,0.06,0.38),"#FFFFFF",radius=0.03,segments=6) for s in (-1,1)] + [part("sphere",(s*0.15,0.06,0.22),"#3E3833",radius=0.06,segments=6,scale=(1.6,0.5,0.8)) for s in (-1,1)]),
 "skin_frog": ("#C8F0A0", [part("sphere",(0,-0.04,0),"#63BE45",radius=0.33,segments=18,scale=(1.1,0.75,1)), part("sphere",(0,-0.1,0.05),"#B9E58A",radius=0.28,segments=14,scale=(1,0.55,1))] +
     [part("sphere",(s*0.14,0.17,0.14),"#63BE45",radius=0.11,segments=10) for s in (-1,1)] +
     [part("sphere",(s*0.14,0.2,0.22),"#FFFFFF",radius=0.065,segments=8) for s in (-1,1)] + [part("sphere",(s*0.14,0.2,0.27),"#1E1A18",radius=0.035,segments=6) for s in (-1,1)]),
 "skin_bee": ("#FFE7A0", [part("sphere",(0,0,0),"#FFC83A",radius=0.31,segments=18,scale=(1,0.95,1.1))] +
     [part("torus",(0,0,z),"#2E2824",radius=0.29,radius2=0.05,segments=24,rot=(90,0,0),scale=(1,1,1)) for z in (-0.04,-0.19)] +
     [part("sphere",(s*0.2,0.3,-0.05),"#E6F4FF",radius=0.15,segments=10,scale=(1.2,0.25,0.7),rot=(0,s*25,s*-25)) for s in (-1,1)] +
     [part("cone",(0,0,-0.36),"#2E2824",radius=0.06,height=0.12,segments=6,rot=(-90,0,0))] + eyes(y=0.08)),
}
for name,(trail,parts) in SKINS.items():
    T[name] = {"trail":{"alignment":"flat","time":0.45,"startWidth":0.42,"endWidth":0.06,"minVertexDistance":0.05,"startColor":trail+"A0","endColor":trail+"00"},
               "children":[{"name":"body","rim":0.45,"parts":parts},
                           {"name":"daozi","at":[0,-0.3,0],"particles":{"rate":45,"lifetime":[0.35,0.6],"speed":[0.4,0.9],"size":[0.1,0.2],"sizeOverLifetime":[1,2.2],
                            "shape":"hemisphere","radius":0.2,"gravity":-0.02,"drag":1.5,"color":"#E6CDA0C8","maxParticles":80}}]}

T["hintArrow"] = {"lit":False,"color":"#FF8A3D","parts":[part("box",(0,0,-0.12),None,size=(0.16,0.06,0.42)), part("cone",(0,0,0.22),None,radius=0.24,height=0.3,segments=12,rot=(90,0,0))]}
# the chest light of reward levels, shown inside a UI graph (one unit is one design pixel there)
# A crumb of the harvest pop: a few fly off each collected cell, and more off the last one of the level.
T["puff"] = {"lit":False,"color":"#FFE89A","parts":[part("sphere",(0,0,0),None,radius=0.1,segments=6)]}
T["boxLight"] = {"lit":False,"color":"#FFF3B0","particles":{"rate":26,"lifetime":[0.5,0.9],"speed":[40,90],"size":[14,30],"sizeOverLifetime":[1,0.2],
                 "shape":"hemisphere","radius":30,"gravity":0,"drag":1.2,"color":"#FFE27AE6","maxParticles":60}}
T["ground"] = {"at":[0,-0.34,0],"rim":0.0,"parts":[part("plane",(0,0,0),"#4F8A35",size=(120,1,120))]}
# scenery behind the last row: a barn, trees and hay; in front of the first row: a low fence. Both run far to the
# sides, so a wide window scaled by the camera's fit (mapManager.decorateFit) still shows scenery at its edges.
BARN = -2.1
back = [part("box",(BARN,0.7,1.2),"#C8463A",size=(2.2,1.4,1.6)), part("box",(BARN,1.55,1.2),"#F2EBDD",size=(2.3,0.12,1.7)),
        part("box",(BARN,1.75,1.2),"#9E3A30",size=(1.2,1.2,1.66),rot=(0,0,45),scale=(1.28,0.62,1)), part("box",(BARN,0.45,0.39),"#F2EBDD",size=(0.8,0.9,0.04))]
def tree(x, z, s, dark):
    return [part("cylinder",(x,0.35*s,z),"#8A5A33",radius=0.1*s,height=0.7*s,segments=8),
            part("sphere",(x,1.0*s,z),"#4E9A3A" if dark else "#5BA845",radius=0.5*s,segments=12), part("sphere",(x+0.2*s,1.3*s,z+0.1),"#66B44E",radius=0.32*s,segments=10)]
for i,(x,z,s) in enumerate([(-6.5,0.6,1.2),(-0.8,2.0,1.0),(1.2,0.8,1.3),(3.6,1.8,1.1),(6.2,0.7,1.25),(8.5,2.2,1.0),(-8.8,1.8,1.1),(0.2,3.6,1.4),(5,3.8,1.2),(-5,3.7,1.3)]):
    back += tree(x, z, s, i%2)
back += [part("cylinder",(x,0.28,z),"#E9C560",radius=0.28,height=0.7,segments=16,rot=(0,0,90)) for (x,z) in ((-0.5,0.2),(2.6,0.1))]
# the wide rows: mirrored pairs of trees out to the sides
for (x,z,s,dark),(mz,ms) in zip([(11.2,2.6,1.2,0),(13.8,1.5,1.3,1),(16.5,3.4,1.2,0),(19.4,0.9,1.3,1),(22.3,2.6,1.2,0),(25.5,1.5,1.3,1),(28.6,3.4,1.2,0)],
                                [(0.9,1.0),(2.6,1.1),(1.5,1.0),(3.4,1.1),(0.9,1.0),(2.6,1.1),(1.5,1.0)]):
    back += tree(x, z, s, dark) + tree(-x, mz, ms, 1 - dark)
T["farmBack"] = {"at":[0,-0.34,4.0],"rim":0.2,"parts":back}
front = [part("box",(x,0.2,0),"#C99A63",size=(0.09,0.4,0.09)) for x in range(-30,31)] + [part("box",(0,y,0),"#B0824F",size=(60.2,0.06,0.05)) for y in (0.14,0.3)]
front += [part("sphere",(x,0.05,-0.5),"#6AA843",radius=0.22,segments=8,scale=(1.4,0.6,1))
          for x in (-7.3,-4.1,-1.6,2.3,5.2,8.1,-28.4,-25.3,-22.1,-19.6,-16.2,-13.5,-10.4,10.6,13.1,16.4,19.2,22.5,25.1,28.2)]
T["farmFront"] = {"at":[0,-0.34,-4.0],"rim":0.2,"parts":front}

scene = {
  "look": {"clearColor":"#BFE3F5","skyColor":"#D2E8FF","groundColor":"#BCA37A","ambient":0.62,"sun":0.8,"sunTarget":[-3.5,0,6]},
  "camera": {"fieldOfView": 40},
  "ground": "ground",
  "mapManager": {"midPos":[0,0,0],"padding":[1,0,1],"wallScale":[1,1,1],"roadScale":[1,1,1],
                 "cameraOffset":[0,10,0],"cameraBasicWH":[1.9,0,2.9],"openCameraAngle":True,"cameraAngle":58,
                 "topEmptyActive":True,"bottomEmptyActive":False,"decorateFit":0.76},
  "gameManager": {"playerOffset":[0,0.36,0],"speed":10,"fissionNum":3},
  "floorPrefab": [
    {"id":0,"prefab":["missing"]},
    {"id":1000,"prefab":["empty"]},
    {"id":200,"prefab":["cabbage","wheat","carrot","pumpkin"]},
    {"id":501,"prefab":["fence"]},{"id":502,"prefab":["haybale"]},{"id":503,"prefab":["tree"]},{"id":504,"prefab":["rock"]},
    {"id":101,"prefab":["gold"]},{"id":201,"prefab":["diamond"]},{"id":301,"prefab":["skinball"]},{"id":400,"prefab":["fission"]}],
  "bottomFloorPrefab": [
    {"id":2101,"prefab":["soil"]},{"id":2102,"prefab":["grass"]},{"id":2000,"prefab":["empty"]},
    {"id":-100,"prefab":["edge0"]},{"id":-101,"prefab":["edge1"]},{"id":-102,"prefab":["edge2corner","edge2opposite"]},
    {"id":-103,"prefab":["edge3"]},{"id":-104,"prefab":["edge4"]}],
  "playerPrefab": [{"id":i+1,"prefab":n} for i,n in enumerate(SKINS)],
  "topDecorate":"farmBack","bottomDecorate":"farmFront","hintArrow":"hintArrow","harvestPuff":"puff",
  "boxlightPrefab":"boxLight",
  "templates": T,
}
def r(o):
    if isinstance(o,float): return round(o,4)
    if isinstance(o,list): return [r(x) for x in o]
    if isinstance(o,dict): return {k:r(v) for k,v in o.items()}
    return o
open("assets/scenes/MainScene.json","w").write(json.dumps(r(scene),indent=1)+"\n")
