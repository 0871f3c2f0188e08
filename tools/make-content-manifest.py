#!/usr/bin/env python3
"""Writes content/manifest.json: the pack's name and version and the files the app cannot start without
(the master-data tables, the talk files, the sound effects and the launch voices). The launch checks that
every file listed here is present before it loads anything else. Run after adding or renaming such a file:
    python3 tools/make-content-manifest.py [version]
"""
import glob, json, os, sys

root = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
path = os.path.join(root, "manifest.json")
version = sys.argv[1] if len(sys.argv) > 1 else None
if version is None and os.path.exists(path):
    with open(path, encoding="utf-8") as f:
        version = json.load(f).get("version")
files = []
for pattern in ("Assets/*.json", "Sound/Se/*.wav", "Sound/Voice/*.wav"):
    files += sorted(os.path.relpath(p, root).replace(os.sep, "/") for p in glob.glob(os.path.join(root, pattern)))
manifest = {"pack": "kuon-content", "version": version or "1.0.0", "files": files}
with open(path, "w", encoding="utf-8") as f:
    json.dump(manifest, f, ensure_ascii=False, indent=1)
    f.write("\n")
print(f"{path}: {len(files)} files, version {manifest['version']}")
