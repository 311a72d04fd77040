#!/usr/bin/env python3
"""Starts a new level: copies a shipped level scene under a new name, for editing by hand.

The scene and prefab files in content/ are the source; nothing writes over them. Every level places
the shared rig (content/prefabs/rig/*.json: the interface, services, thumbnail stand, shop stand and
the camera with its weapons), so a new level starts with all of it and only its own place to change.
Add the new name to content/build.json to make it loadable.

    python3 tools/gen_level.py NEW [--from 1]
"""
import argparse, json, os, sys

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "scenes")


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("name", help="the new scene's name (its file is content/scenes/NAME.json)")
    ap.add_argument("--from", dest="source", default="1", help="the level to start from (default 1)")
    a = ap.parse_args()
    src, dst = os.path.join(ROOT, f"{a.source}.json"), os.path.join(ROOT, f"{a.name}.json")
    if os.path.exists(dst):
        sys.exit(f"gen_level: {dst} exists; it is kept as it is (remove it first to start it again)")
    if not os.path.exists(src):
        sys.exit(f"gen_level: no level '{a.source}' ({src})")
    text = open(src).read()
    head = json.dumps({"scene": a.source})[1:-1]
    if head not in text:
        sys.exit(f"gen_level: {src} does not start with {head}")
    with open(dst, "w") as f:
        f.write(text.replace(head, json.dumps({"scene": a.name})[1:-1], 1))
    print(f"wrote {os.path.relpath(dst)}; add \"{a.name}\" to content/build.json")


main()
