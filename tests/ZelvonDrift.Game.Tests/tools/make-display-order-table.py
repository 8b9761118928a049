#!/usr/bin/env python3
"""Fills the "fribidi" column of display-order-table.json from its "input" column.

Each input goes through GNU FriBidi's command line tool (Debian: apt-get install libfribidi-bin) as one
right-to-left paragraph per line:  fribidi --nopad --rtl --nobreak --reordernsm
Rich-text tags are taken out first (fribidi would treat them as text) and CR LF inputs are sent one line
at a time, the outputs joined with CR LF again. fribidi also joins the Arabic letters into presentation
forms, so its output is compared with the shaper's as it is. The tests read only the committed table.
"""
import json
import pathlib
import re
import subprocess

TAG = re.compile(r"</?(?:b|i|size|color)(?:=[^>]*)?>")
here = pathlib.Path(__file__).resolve().parent
path = here / "display-order-table.json"
table = json.loads(path.read_text(encoding="utf-8"))
version = subprocess.run(["fribidi", "--version"], capture_output=True, text=True, check=True).stdout.splitlines()[0]


def visual(line: str) -> str:
    out = subprocess.run(["fribidi", "--nopad", "--rtl", "--nobreak", "--reordernsm"],
                         input=line + "\n", capture_output=True, text=True, encoding="utf-8", check=True).stdout
    return out[:-1] if out.endswith("\n") else out


for row in table["lines"]:
    row["fribidi"] = "\r\n".join(visual(part) for part in TAG.sub("", row["input"]).split("\r\n"))
table["made"] = f"{version}: fribidi --nopad --rtl --nobreak --reordernsm, per line, tags taken out (make-display-order-table.py)"
path.write_text(json.dumps(table, ensure_ascii=False, indent=2) + "\n", encoding="utf-8")
print(f"{len(table['lines'])} lines")
