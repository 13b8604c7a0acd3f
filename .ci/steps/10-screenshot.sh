#!/usr/bin/env bash
# The desktop screenshot and drawing-budget checks under Xvfb.
exec bash "$(dirname "$0")/../screenshot-check.sh"
